/*
 * Holds the fixed seed data for a generated sports catalogue: regions with their ids, and
 * competitions with the names of their competitors. A competition points to its region by
 * RegionId, which must be an Id in Regions, and to its sport by a number that the comments between
 * the rows explain. Competitions and teams carry no id here. Both arrays are built once and
 * shared; readonly fixes just the array reference, so code that uses them must not write to the
 * elements. CompetitionSeed is a record, but its Teams array compares by reference, so two seeds
 * with equal names are not equal.
 */
namespace Quorvane.Server.Features.Sportsbook;

/// <summary>One competition to generate: its sport, region, name and competitors.</summary>
public sealed record CompetitionSeed(int SportId, int RegionId, string Name, string[] Teams);

/// <summary>The fixed names of the catalogue; ids are assigned by the generator.</summary>
public static class CatalogueNames
{
    /// <summary>
    /// Ids are written out, not taken from the position, and the competitions below refer to them:
    /// RegionId 9 on the Extraliga row leads to Czechia. An id must therefore stay unique and keep
    /// its meaning. They start at 1, so id 9 sits at index 8; look a region up by Id, not by index.
    /// World (14) and Europe (16) serve competitions not tied to one country, such as the tennis
    /// rows under 14. A new region needs an unused id, and before one is removed no competition may
    /// still point to it.
    /// </summary>
    public static readonly (int Id, string Name)[] Regions =
    [
        (1, "England"), (2, "Germany"), (3, "Spain"), (4, "Italy"), (5, "Denmark"), (6, "Serbia"),
        (7, "Russia"), (8, "Sweden"), (9, "Czechia"), (10, "USA"), (11, "Türkiye"), (12, "Poland"),
        (13, "Japan"), (14, "World"), (15, "Croatia"), (16, "Europe"),
    ];

    /// <summary>
    /// Rows are grouped by sport, and the sport ids have gaps (6 is followed by 11), so they cannot
    /// serve as an index. Each row lists eight different competitors. Across rows a team name is
    /// not unique: ЦСКА Москва stands under both football and ice hockey, Spartak Subotica under
    /// football and basketball, so a name alone does not identify a team. Names keep their accents
    /// and Cyrillic letters, so the source must stay in an encoding that holds them, such as UTF-8.
    /// Stored bet legs have their own copies of competition and team names, so a rename here leaves
    /// old tickets as they were.
    /// </summary>
    public static readonly CompetitionSeed[] Competitions =
    [
        // Football
        new(1, 1, "Premier League", ["Arsenal", "Chelsea", "Liverpool", "Manchester City", "Manchester United", "Tottenham Hotspur", "Newcastle United", "Aston Villa"]),
        new(1, 1, "Championship", ["Leeds United", "Sunderland", "Norwich City", "Middlesbrough", "Coventry City", "Sheffield Wednesday", "Watford", "Stoke City"]),
        new(1, 2, "Bundesliga", ["Bayern München", "Borussia Dortmund", "Borussia Mönchengladbach", "1. FC Köln", "Eintracht Frankfurt", "VfB Stuttgart", "SC Freiburg", "Werder Bremen"]),
        new(1, 2, "2. Bundesliga", ["Fortuna Düsseldorf", "SpVgg Greuther Fürth", "FC Schalke 04", "Hertha BSC", "Hamburger SV", "1. FC Nürnberg", "Karlsruher SC", "1. FC Kaiserslautern"]),
        new(1, 3, "La Liga", ["Real Madrid", "FC Barcelona", "Atlético Madrid", "Sevilla FC", "Real Betis", "Athletic Club", "Deportivo Alavés", "Cádiz CF"]),
        new(1, 4, "Serie A", ["Juventus", "Inter", "AC Milan", "AS Roma", "SSC Napoli", "SS Lazio", "Atalanta", "ACF Fiorentina"]),
        new(1, 5, "Superliga", ["FC København", "Brøndby IF", "FC Midtjylland", "AGF Aarhus", "Randers FC", "Silkeborg IF", "Viborg FF", "Odense Boldklub"]),
        new(1, 6, "Super liga Srbije", ["Crvena zvezda", "Partizan", "Vojvodina", "Čukarički", "Radnički Niš", "TSC Bačka Topola", "Spartak Subotica", "Napredak Kruševac"]),
        new(1, 7, "Премьер-лига", ["Зенит", "Спартак Москва", "ЦСКА Москва", "Локомотив Москва", "Динамо Москва", "Краснодар", "Ростов", "Рубин Казань"]),
        // Ice hockey
        new(2, 8, "SHL", ["Färjestad BK", "Frölunda HC", "Skellefteå AIK", "Luleå HF", "Djurgårdens IF", "Växjö Lakers", "Brynäs IF", "Örebro HK"]),
        new(2, 7, "КХЛ", ["СКА Санкт-Петербург", "ЦСКА Москва", "Ак Барс Казань", "Металлург Магнитогорск", "Динамо Москва", "Локомотив Ярославль", "Авангард Омск", "Салават Юлаев"]),
        new(2, 9, "Extraliga", ["HC Sparta Praha", "HC Oceláři Třinec", "HC Kometa Brno", "Bílí Tygři Liberec", "HC Dynamo Pardubice", "Mountfield HK", "HC Škoda Plzeň", "HC Vítkovice Ridera"]),
        // Basketball
        new(3, 10, "NBA", ["Boston Celtics", "Los Angeles Lakers", "Golden State Warriors", "Miami Heat", "Denver Nuggets", "Milwaukee Bucks", "Phoenix Suns", "New York Knicks"]),
        new(3, 3, "Liga ACB", ["Real Madrid Baloncesto", "FC Barcelona Bàsquet", "Valencia Basket", "Unicaja Málaga", "Baskonia", "Lenovo Tenerife", "Joventut Badalona", "Gran Canaria"]),
        new(3, 6, "KLS", ["Crvena zvezda Meridianbet", "Partizan Mozzart Bet", "FMP Beograd", "Mega Basket", "Borac Čačak", "Spartak Subotica", "Dynamic Beograd", "Zlatibor Čajetina"]),
        new(3, 11, "Basketbol Süper Ligi", ["Fenerbahçe Beko", "Anadolu Efes", "Beşiktaş", "Galatasaray", "Türk Telekom", "Karşıyaka", "Tofaş", "Darüşşafaka"]),
        // Tennis
        new(4, 14, "ATP Masters", ["Novak Đoković", "Rafael Nadal", "Carlos Alcaraz", "Jannik Sinner", "Stefanos Tsitsipas", "Holger Rune", "Hubert Hurkacz", "Casper Ruud"]),
        new(4, 14, "WTA 1000", ["Iga Świątek", "Aryna Sabalenka", "Barbora Krejčíková", "Markéta Vondroušová", "Jeļena Ostapenko", "Karolína Muchová", "Jeļena Rybakina", "Ons Jabeur"]),
        // Volleyball
        new(5, 12, "PlusLiga", ["PGE Skra Bełchatów", "ZAKSA Kędzierzyn-Koźle", "Jastrzębski Węgiel", "Asseco Resovia", "Projekt Warszawa", "Trefl Gdańsk", "Ślepsk Suwałki", "Cuprum Lubin"]),
        new(5, 4, "SuperLega", ["Sir Safety Perugia", "Itas Trentino", "Cucine Lube Civitanova", "Vero Volley Monza", "Allianz Milano", "Gas Sales Piacenza", "Valsa Group Modena", "Rana Verona"]),
        // American football
        new(6, 10, "NFL", ["Kansas City Chiefs", "Buffalo Bills", "San Francisco 49ers", "Philadelphia Eagles", "Dallas Cowboys", "Green Bay Packers", "Baltimore Ravens", "Detroit Lions"]),
        new(6, 10, "NCAA", ["Alabama Crimson Tide", "Georgia Bulldogs", "Michigan Wolverines", "Ohio State Buckeyes", "Texas Longhorns", "USC Trojans", "Oregon Ducks", "Clemson Tigers"]),
        // Baseball
        new(11, 10, "MLB", ["New York Yankees", "Los Angeles Dodgers", "Boston Red Sox", "Chicago Cubs", "Houston Astros", "Atlanta Braves", "Texas Rangers", "Seattle Mariners"]),
        new(11, 13, "NPB", ["Yomiuri Giants", "Hanshin Tigers", "Hiroshima Carp", "Yakult Swallows", "Chunichi Dragons", "Orix Buffaloes", "SoftBank Hawks", "Seibu Lions"]),
        // Boxing
        new(17, 14, "Heavyweight", ["Oleksandr Usyk", "Tyson Fury", "Anthony Joshua", "Deontay Wilder", "Zhilei Zhang", "Filip Hrgović", "Joseph Parker", "Daniel Dubois"]),
        new(17, 14, "Middleweight", ["Saúl Álvarez", "Gennadiy Golovkin", "Jermall Charlo", "Janibek Alimkhanuly", "Erislandy Lara", "Carlos Adames", "Esquiva Falcão", "Chris Eubank Jr"]),
        // Golf
        new(27, 16, "DP World Tour Match Play", ["Rory McIlroy", "Ludvig Åberg", "Viktor Hovland", "Nicolai Højgaard", "Rasmus Højgaard", "Tommy Fleetwood", "Jon Rahm", "Matt Fitzpatrick"]),
        new(27, 10, "PGA Tour Match Play", ["Scottie Scheffler", "Xander Schauffele", "Collin Morikawa", "Patrick Cantlay", "Hideki Matsuyama", "Sungjae Im", "Tom Kim", "Max Homa"]),
        // Handball
        new(29, 5, "Håndboldligaen", ["Aalborg Håndbold", "GOG", "Bjerringbro-Silkeborg", "Skjern Håndbold", "København Håndbold", "Mors-Thy Håndbold", "TTH Holstebro", "Fredericia HK"]),
        new(29, 2, "Handball-Bundesliga", ["THW Kiel", "SG Flensburg-Handewitt", "Füchse Berlin", "SC Magdeburg", "Rhein-Neckar Löwen", "TBV Lemgo Lippe", "MT Melsungen", "HSG Wetzlar"]),
        new(29, 15, "Premijer liga", ["RK Zagreb", "RK Nexe Našice", "RK Poreč", "RK Dubrava", "RK Sesvete", "RK Varaždin", "RK Trogir", "RK Zamet"]),
        // Table tennis
        new(41, 14, "WTT Champions", ["Fan Zhendong", "Ma Long", "Wang Chuqin", "Tomokazu Harimoto", "Hugo Calderano", "Truls Möregårdh", "Dang Qiu", "Darko Jorgić"]),
    ];
}
