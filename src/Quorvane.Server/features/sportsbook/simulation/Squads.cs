/*
 * Gives each team a fixed array of players and keeps it in memory. Of returns the array cached for
 * a team id, or has Generate build one from a random sequence seeded by that id, with NamesFor
 * supplying the name lists and RoleOf the positions. Use puts a squad straight into the cache, so
 * a later Of returns it instead of a generated one. Position in the array carries meaning: the
 * first Starters entries start, index 0 wears shirt 1, and WorldStore saves the index with each
 * player.
 */
using System.Collections.Concurrent;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>
/// WorldStore writes the numeric value to world_players.role and casts it back, so reordering
/// members would change the roles of squads already stored.
/// </summary>
public enum SquadRole : byte { Goalkeeper, Defender, Midfielder, Forward, Player }

/// <summary>One named player of a team, with the shirt number events and line-ups show.</summary>
public sealed record SquadPlayer(string Name, int Shirt, SquadRole Role);

/// <summary>
/// The squads of the teams: named players with shirt numbers, generated from the team's id and its
/// region's naming, so the same world always has the same people. Individual sports have one person.
/// </summary>
public static class Squads
{
    /// <summary>
    /// Keyed by team id alone: once a squad is cached, the name, sport and region passed to Of no
    /// longer matter. Arrays are handed out uncopied, so a changed element shows for every holder.
    /// </summary>
    private static readonly ConcurrentDictionary<int, SquadPlayer[]> Cache = new();

    /// <summary>Sports whose competitors are single people.</summary>
    public static bool IsIndividual(int sportId) => sportId is 4 or 17 or 27 or 41;

    /// <summary>Players of a squad on the field at once (the first ones of the squad start).</summary>
    public static int Starters(int sportId) => sportId switch
    {
        1 => 11, 2 => 12, 3 => 5, 5 => 6, 6 => 11, 11 => 9, 29 => 7, _ => 1,
    };

    /// <summary>
    /// Must not fall below Starters for the same sport; the difference is the bench, for example 18
    /// - 11 = 7 for sport 1.
    /// </summary>
    public static int SizeOf(int sportId) => sportId switch
    {
        1 => 18, 2 => 20, 3 => 12, 5 => 12, 6 => 24, 11 => 16, 29 => 14, _ => 1,
    };

    /// <summary>The squad of a team; <paramref name="regionName"/> picks the naming.</summary>
    public static SquadPlayer[] Of(int teamId, string teamName, int sportId, string regionName) =>
        Cache.GetOrAdd(teamId, _ => Generate(teamId, teamName, sportId, regionName));

    /// <summary>Replaces the generated squad with a stored one.</summary>
    public static void Use(int teamId, SquadPlayer[] squad) => Cache[teamId] = squad;

    /// <summary>
    /// Draws come from one sequence in a fixed order, names before shirt for each player, so an
    /// extra draw or a longer name list gives the same team different people.
    /// </summary>
    public static SquadPlayer[] Generate(int teamId, string teamName, int sportId, string regionName)
    {
        // A single competitor is the team itself, so its name is used and nothing is drawn.
        if (IsIndividual(sportId)) return [new SquadPlayer(teamName, 1, SquadRole.Player)];
        var (first, last) = NamesFor(regionName);
        // Team 10 gets seed 79207. Ids from 271182 up overflow an int, and unchecked lets them
        // wrap to a still repeatable seed instead of throwing.
        var rng = new Random(unchecked(teamId * 7919 + 17));
        int size = SizeOf(sportId);
        var squad = new SquadPlayer[size];
        var names = new HashSet<string>(StringComparer.Ordinal);
        var shirts = new HashSet<int>();
        for (int i = 0; i < size; i++)
        {
            string name;
            // Redraws until the full name is new to this squad. This ends only if the lists offer
            // more combinations than the squad needs: the shortest give 12 x 12 = 144, against at
            // most 24 players.
            do name = first[rng.Next(first.Length)] + " " + last[rng.Next(last.Length)];
            while (!names.Add(name));
            // The upper bound is exclusive, so draws run from 2 to 39. A taken number moves up by
            // one until a free one is found, so 39 may become 40, and 99 would wrap to 1.
            int shirt = i == 0 ? 1 : rng.Next(2, 40);
            while (!shirts.Add(shirt)) shirt = shirt % 99 + 1;
            squad[i] = new SquadPlayer(name, shirt, RoleOf(sportId, i));
        }
        return squad;
    }

    private static SquadRole RoleOf(int sportId, int index)
    {
        // Only these three sports have positions here; players of other team sports are plain
        // Player.
        if (sportId is not (1 or 2 or 29)) return SquadRole.Player;
        // Starters: keeper, then defenders, midfielders, forwards; the bench repeats the pattern.
        int starters = Starters(sportId);
        // For sport 1, bench index 11 maps to 0 and 12 to 1, so the bench starts with a second
        // keeper.
        int i = index < starters ? index : (index - starters) % starters;
        // Defender applies only from index 2 x starters on, which no current squad size reaches:
        // sport 29 has 14 players and ends at index 13.
        if (i == 0) return index < starters || index == starters ? SquadRole.Goalkeeper : SquadRole.Defender;
        // The cast prevents integer division, which would make every share 0. With 11 starters, 1
        // to 4 are defenders, 5 to 8 midfielders (8/11 = 0.73) and 9 to 10 forwards.
        double share = i / (double)starters;
        return share < 0.4 ? SquadRole.Defender : share < 0.75 ? SquadRole.Midfielder : SquadRole.Forward;
    }

    /// <summary>
    /// Matches the region name exactly, including case; any other name gets the mixed list at the
    /// end.
    /// </summary>
    private static (string[] First, string[] Last) NamesFor(string region) => region switch
    {
        "England" or "USA" => (["James", "Oliver", "Jack", "Harry", "George", "Noah", "Ethan", "Mason", "Lucas", "Tyler", "Jordan", "Ryan"],
            ["Smith", "Walker", "Turner", "Hughes", "Carter", "Bennett", "Foster", "Hayes", "Brooks", "Palmer", "Reed", "Collins", "Morgan", "Price"]),
        "Germany" => (["Lukas", "Jonas", "Leon", "Felix", "Maximilian", "Paul", "Niklas", "Tim", "Jan", "Florian", "Tobias", "Moritz"],
            ["Müller", "Schmidt", "Schneider", "Fischer", "Weber", "Becker", "Hoffmann", "Schäfer", "Koch", "Richter", "Wolf", "Krüger", "Hartmann", "Brandt"]),
        "Spain" => (["Pablo", "Sergio", "Álvaro", "Javier", "Diego", "Adrián", "Iker", "Marcos", "Raúl", "Hugo", "Íñigo", "Mario"],
            ["García", "Martínez", "López", "Sánchez", "Pérez", "Gómez", "Fernández", "Ruiz", "Díaz", "Moreno", "Muñoz", "Navarro", "Romero", "Torres"]),
        "Italy" => (["Lorenzo", "Matteo", "Alessandro", "Davide", "Federico", "Nicolò", "Riccardo", "Andrea", "Giacomo", "Simone", "Marco", "Luca"],
            ["Rossi", "Bianchi", "Romano", "Colombo", "Ricci", "Marino", "Greco", "Bruno", "Gallo", "Conti", "De Luca", "Costa", "Giordano", "Mancini"]),
        "Denmark" => (["Mads", "Rasmus", "Mikkel", "Jesper", "Kasper", "Anders", "Søren", "Frederik", "Christian", "Emil", "Magnus", "Jonas"],
            ["Jensen", "Nielsen", "Hansen", "Pedersen", "Andersen", "Christensen", "Larsen", "Sørensen", "Rasmussen", "Jørgensen", "Madsen", "Kristensen"]),
        "Serbia" or "Croatia" => (["Luka", "Marko", "Nikola", "Stefan", "Filip", "Dušan", "Ivan", "Petar", "Mateo", "Josip", "Nemanja", "Ante"],
            ["Jovanović", "Petrović", "Nikolić", "Marković", "Đorđević", "Kovačević", "Horvat", "Babić", "Perić", "Ilić", "Stanković", "Vuković", "Pavlović", "Knežević"]),
        "Russia" => (["Александр", "Дмитрий", "Максим", "Сергей", "Андрей", "Алексей", "Артём", "Илья", "Кирилл", "Михаил", "Никита", "Иван"],
            ["Иванов", "Смирнов", "Кузнецов", "Попов", "Васильев", "Петров", "Соколов", "Михайлов", "Новиков", "Фёдоров", "Морозов", "Волков", "Лебедев", "Козлов"]),
        "Sweden" => (["Erik", "Lars", "Oskar", "William", "Viktor", "Gustav", "Axel", "Filip", "Anton", "Hugo", "Elias", "Johan"],
            ["Andersson", "Johansson", "Karlsson", "Nilsson", "Eriksson", "Larsson", "Olsson", "Persson", "Svensson", "Gustafsson", "Lindqvist", "Bergström", "Åberg", "Öberg"]),
        "Czechia" => (["Jakub", "Jan", "Tomáš", "Matěj", "Vojtěch", "Ondřej", "Lukáš", "Petr", "David", "Adam", "Filip", "Dominik"],
            ["Novák", "Svoboda", "Novotný", "Dvořák", "Černý", "Procházka", "Kučera", "Veselý", "Horák", "Němec", "Pokorný", "Marek", "Růžička", "Beneš"]),
        "Türkiye" => (["Mehmet", "Mustafa", "Ahmet", "Emre", "Burak", "Can", "Cem", "Kerem", "Oğuz", "Serkan", "Arda", "Yusuf"],
            ["Yılmaz", "Kaya", "Demir", "Şahin", "Çelik", "Yıldız", "Yıldırım", "Öztürk", "Aydın", "Özdemir", "Arslan", "Doğan", "Koç", "Kurt"]),
        "Poland" => (["Jakub", "Kacper", "Mateusz", "Bartosz", "Michał", "Paweł", "Piotr", "Tomasz", "Łukasz", "Wojciech", "Krzysztof", "Szymon"],
            ["Nowak", "Kowalski", "Wiśniewski", "Wójcik", "Kowalczyk", "Kamiński", "Lewandowski", "Zieliński", "Szymański", "Woźniak", "Dąbrowski", "Kozłowski"]),
        "Japan" => (["Haruto", "Sota", "Yuto", "Riku", "Kaito", "Ren", "Takumi", "Shota", "Daiki", "Kenta", "Ryota", "Yuki"],
            ["Sato", "Suzuki", "Takahashi", "Tanaka", "Watanabe", "Ito", "Yamamoto", "Nakamura", "Kobayashi", "Kato", "Yoshida", "Yamada", "Sasaki", "Matsumoto"]),
        _ => (["Alex", "Daniel", "Martin", "Thomas", "Leo", "Victor", "Adrian", "Samuel", "Julian", "Sebastian", "Oscar", "Nico"],
            ["Silva", "Novak", "Müller", "Rossi", "Kowalski", "Jensen", "Dubois", "Horvat", "Costa", "Petrov", "Lindberg", "Moreau", "Santos", "Kovač"]),
    };
}
