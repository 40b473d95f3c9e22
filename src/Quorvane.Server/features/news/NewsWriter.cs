/*
 * Turns the sportsbook catalogue into news posts and shapes them for the wire. Write walks the
 * matches under the catalogue's lock, builds a report, preview or round-up for those that qualify,
 * then sorts and trims the list; ToWire maps one finished post to its wire form. Nothing is stored
 * between calls, so the posts are composed afresh each time. Names, colours, banner shapes and ids
 * are therefore derived from match and team ids, which makes a repeated call give the same match
 * the same details.
 */
using System.Globalization;
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;

namespace Quorvane.Server.Features.News;

/// <summary>The shape of a post's banner: its picture's aspect and what it shows.</summary>
public enum BannerShape { Wide, Classic, Panorama }

/// <summary>What a banner is drawn from.</summary>
public sealed record BannerSpec(int PostId, BannerShape Shape, int SportId, int HomeColour, int AwayColour, bool Preview);

/// <summary>A post as written, before it is put on the wire.</summary>
public sealed record NewsPost(int Id, DateTime DateUtc, string Title, string Content, BannerSpec? Banner);

/// <summary>
/// Writes the news from the world: a report of each finished match (with its scorers where the sport has
/// them), previews of the big matches of the next two days, and a round-up of the day. Plain text only.
/// </summary>
public static class NewsWriter
{
    public const int MaxPosts = 30;

    /// <summary>
    /// PlayerName picks from this list and the surnames by seeded index, so adding, removing or
    /// reordering entries renames existing players.
    /// </summary>
    private static readonly string[] FirstInitials = ["A.", "B.", "C.", "D.", "E.", "F.", "G.", "H.", "J.", "K.", "L.", "M.", "N.", "O.", "P.", "R.", "S.", "T.", "V.", "Y."];

    private static readonly string[] Surnames =
    [
        "Okafor", "Lindqvist", "Moreau", "Castillo", "Novak", "Haddad", "Bianchi", "Kowalski", "Silva", "Jensen", "Murphy", "Tanaka",
        "Petrov", "Almeida", "Schmidt", "Dubois", "Rossi", "Mensah", "Fischer", "Hernandez", "Kovacs", "Nakamura", "Walsh", "Costa",
        "Ibrahim", "Larsen", "Martins", "Popescu", "Yilmaz", "Andersen", "Ferreira", "Kaminski", "Osei", "Duarte", "Vidal", "Brandt",
    ];

    /// <summary>The posts, newest first, at most <see cref="MaxPosts"/>. Reads the catalogue under its lock.</summary>
    public static List<NewsPost> Write(SportsbookCatalogue catalogue, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        var posts = new List<NewsPost>();
        // The posts hold finished strings and plain values, so only the building needs the lock;
        // sorting and trimming run after it is released.
        lock (catalogue.Gate)
        {
            var speed = catalogue.Options.EffectiveSpeed;
            foreach (var c in catalogue.Competitions)
                foreach (var m in c.Matches)
                {
                    // A report is dated at the computed end of play: 90 real minutes at speed 10
                    // put it 9 minutes after kickoff. A preview is dated six hours before kickoff
                    // but never later than now: with kickoff in 2 hours it reads 4 hours old, with
                    // kickoff in 30 hours it is dated now.
                    if (m.Phase == MatchPhase.Finished) posts.Add(Report(m, m.Kickoff.AddMinutes(m.Sport.RealMinutes / speed)));
                    else if (m.Phase == MatchPhase.Upcoming && m.Kickoff > now && m.Kickoff <= now.AddDays(2) && IsBig(m))
                        posts.Add(Preview(m, Min(now, m.Kickoff.AddHours(-6))));
                }
            var finishedToday = catalogue.Competitions.SelectMany(c => c.Matches).Where(m => m.Phase == MatchPhase.Finished).ToList();
            if (finishedToday.Count > 0) posts.Add(RoundUp(finishedToday, now));
        }
        // A report whose computed end still lies ahead is held back until that time comes. Ids
        // break ties between equal dates, so the order and the cut stay stable from call to call.
        return posts.Where(p => p.DateUtc <= now).OrderByDescending(p => p.DateUtc).ThenByDescending(p => p.Id).Take(MaxPosts).ToList();
    }

    private static DateTime Min(DateTime a, DateTime b) => a < b ? a : b;

    // Big: two strong sides (their strengths sum above the average pair).
    private static bool IsBig(SportsbookMatch m) => m.HomeStrength + m.AwayStrength >= 2.1;

    /// <summary>The wire form: WordPress-shaped posts with the banner under <paramref name="baseUrl"/>.</summary>
    public static NewsSimple ToWire(NewsPost post, string baseUrl)
    {
        ArgumentNullException.ThrowIfNull(post);
        // The address uses the post's id while NewsBanners looks pictures up by BannerSpec.PostId,
        // so both must be the same number; Report and Preview pass one id to each.
        var image = post.Banner is null ? null : NewsBanners.Address(baseUrl, post.Id);
        // Both dates carry the same UTC value, written without a zone suffix. A post without a
        // banner gets an empty media list and a null image.
        return new NewsSimple
        {
            id = post.Id,
            date = post.DateUtc.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture),
            date_gmt = post.DateUtc.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture),
            title = post.Title,
            content = post.Content,
            _embedded = new Embedded { Media = image is null ? [] : [new WpFeaturedmedia { source_url = image, code = null }] },
            image = image,
        };
    }

    /// <summary>
    /// Fixed by the id, so a post keeps its shape: report 31 gives 31 % 7 = 3 and is Classic,
    /// preview 12 gives 5 and is Panorama.
    /// </summary>
    private static BannerShape ShapeOf(int id) => (id % 7) switch
    {
        3 => BannerShape.Classic,
        5 => BannerShape.Panorama,
        _ => BannerShape.Wide,
    };

    private static NewsPost Report(SportsbookMatch m, DateTime date)
    {
        // The last digit tells the kinds apart: match 12 has report 121 and preview 122. Match ids
        // below 900,000 stay clear of the round-up ids, which start at 9,000,000.
        var id = m.Id * 10 + 1;
        var (h, a) = (m.HomeScore, m.AwayScore);
        var home = m.Home.Name;
        var away = m.Away.Name;
        var competition = m.Competition.Name;
        string title;
        var text = new List<string>();
        if (m.Sport.Model == ScoreModel.Rounds)
        {
            // Any Winner value other than 1 or 2 counts as a draw; loser is then left unread.
            var winner = m.Winner == 1 ? home : m.Winner == 2 ? away : null;
            var loser = winner == home ? away : home;
            title = winner is null ? $"{home} and {away} fight to a draw" : $"{winner} beats {loser} in round {Math.Max(1, m.UnitsPlayed)}";
            text.Add(winner is null
                ? $"The judges could not separate {home} and {away} after the full distance at the {competition}."
                : $"{winner} took the win over {loser} at the {competition}, the fight ending in round {Math.Max(1, m.UnitsPlayed)}.");
        }
        else
        {
            // The title puts the winner's score first, the text keeps home first: a 1-4 home
            // defeat reads "thrash ... 4-1" above and "1-4" below. A margin of three earns
            // "thrash" only under the Goals model.
            var margin = Math.Abs(h - a);
            var (winner, loser) = h > a ? (home, away) : (away, home);
            title = h == a ? $"{home} and {away} share the points, {h}-{a}"
                : margin >= 3 && m.Sport.Model == ScoreModel.Goals ? $"{winner} thrash {loser} {Math.Max(h, a)}-{Math.Min(h, a)}"
                : $"{winner} beat {loser} {Math.Max(h, a)}-{Math.Min(h, a)}";
            text.Add(h == a
                ? $"Nothing could separate {home} and {away} in the {competition}: the match ended {h}-{a}."
                : $"{winner} came out on top against {loser} in the {competition}, final score {home} {h}-{a} {away}.");
            // Details is a lazy iterator; AddRange runs it to the end here, while Write still
            // holds the catalogue's lock.
            text.AddRange(Details(m));
        }
        text.Add($"Both sides are back in action soon: check the {competition} for the next fixtures and prices.");
        return new NewsPost(id, date, title, string.Join("\n\n", text),
            new BannerSpec(id, ShapeOf(id), m.Sport.SportId, TeamColour(m.Home.Id), TeamColour(m.Away.Id), false));
    }

    private static IEnumerable<string> Details(SportsbookMatch m)
    {
        switch (m.Sport.Model)
        {
            case ScoreModel.Goals when m.Sport.SportId != (int)SportType.Baseball:
            {
                // Seeding with the match id repeats the same scorers on each rewrite. Home is
                // drawn before away from this one generator, so an added or reordered draw changes
                // the names and minutes that follow.
                var random = new Random(m.Id);
                // A sport without a clock counts as 90 minutes, and a shorter clock is raised to
                // 60.
                var minutes = (int)Math.Max(60, m.Sport.ClockMinutes > 0 ? m.Sport.ClockMinutes : 90);
                var goals = Scorers(random, m.Home, m.HomeScore, minutes).Concat(Scorers(random, m.Away, m.AwayScore, minutes))
                    .OrderBy(g => g.Minute).ToList();
                if (goals.Count == 0) yield return "Neither goalkeeper was beaten.";
                else yield return "Scorers: " + string.Join(", ", goals.Select(g => $"{g.Name} ({g.Team}) {g.Minute}'")) + ".";
                if (m.RedHome + m.RedAway > 0) yield return $"The referee showed {m.RedHome + m.RedAway} red card{(m.RedHome + m.RedAway == 1 ? "" : "s")}.";
                break;
            }
            case ScoreModel.Points:
            {
                var random = new Random(m.Id);
                var top = m.HomeScore >= m.AwayScore ? m.Home : m.Away;
                // The leading player gets 22 to 32 percent of the higher score, rounded down and
                // at least 1: a score of 100 gives 22 to 31.
                var points = Math.Max(1, (int)(Math.Max(m.HomeScore, m.AwayScore) * (0.22 + random.NextDouble() * 0.1)));
                yield return $"{PlayerName(top.Id, random.Next(11))} led the way for {top.Name} with {points} points.";
                break;
            }
            case ScoreModel.Sets when m.SetsPlayed > 0:
            {
                var sets = new List<string>();
                // SetScores is flat, two entries per set: three sets played read indexes 0-1, 2-3
                // and 4-5. The length check stops the loop if the array is shorter.
                for (var i = 0; i + 1 < m.SetScores.Length && i < m.SetsPlayed * 2; i += 2) sets.Add($"{m.SetScores[i]}-{m.SetScores[i + 1]}");
                yield return "Set by set: " + string.Join(", ", sets) + ".";
                break;
            }
            // Baseball and set matches with no set played end here and add no paragraph.
            default:
                break;
        }
    }

    private static IEnumerable<(string Name, string Team, int Minute)> Scorers(Random random, TeamEntry team, int goals, int minutes)
    {
        // At most twelve goals a side are listed, however high the score. Minutes run from 1 to
        // the match length inclusive.
        for (var i = 0; i < Math.Min(goals, 12); i++)
            yield return (PlayerName(team.Id, random.Next(11)), team.Name, 1 + random.Next(minutes));
    }

    /// <summary>One of a team's eleven regulars, the same name for the same team and shirt every time.</summary>
    public static string PlayerName(int teamId, int shirt)
    {
        // Large team ids may wrap around, which is harmless since the sum only serves as a seed.
        // Different shirts can still draw the same name.
        var seed = unchecked(teamId * 7919 + shirt * 104729);
        var random = new Random(seed);
        return FirstInitials[random.Next(FirstInitials.Length)] + " " + Surnames[random.Next(Surnames.Length)];
    }

    private static NewsPost Preview(SportsbookMatch m, DateTime date)
    {
        var id = m.Id * 10 + 2;
        // Equal strengths make the home side favourite, and FavouritePrice must break the tie the
        // same way or the price would belong to the other team.
        var favourite = m.HomeStrength >= m.AwayStrength ? m.Home.Name : m.Away.Name;
        var price = FavouritePrice(m);
        var kickoff = m.Kickoff.ToString("dddd HH:mm 'UTC'", CultureInfo.InvariantCulture);
        var text = new List<string>
        {
            $"{m.Home.Name} host {m.Away.Name} in the {m.Competition.Name} on {kickoff}, one of the matches of the week.",
            price is { } p
                ? $"The prices make {favourite} favourites at {p.ToString("0.00", CultureInfo.InvariantCulture)}, but form can turn quickly in a match like this."
                : $"{favourite} go in as favourites, but form can turn quickly in a match like this.",
            "Markets are open now in the sportsbook, and live prices follow every moment once the match is under way.",
        };
        return new NewsPost(id, date, $"Preview: {m.Home.Name} v {m.Away.Name}", string.Join("\n\n", text),
            new BannerSpec(id, ShapeOf(id), m.Sport.SportId, TeamColour(m.Home.Id), TeamColour(m.Away.Id), true));
    }

    private static float? FavouritePrice(SportsbookMatch m)
    {
        // Relies on the first market listing home first and away last, so a selection between
        // them, such as a draw, is passed over. No market, no selections or a price of 1 or less
        // gives null, and the preview then omits the price.
        var main = m.Markets.FirstOrDefault();
        if (main is null || main.Selections.Length == 0) return null;
        var home = main.Selections[0].Price;
        var away = main.Selections[^1].Price;
        var p = m.HomeStrength >= m.AwayStrength ? home : away;
        return p > 1 ? p : null;
    }

    private static NewsPost RoundUp(List<SportsbookMatch> finished, DateTime now)
    {
        var day = now.Date;
        // One id per calendar day, so later round-ups of that day reuse it with newer text and
        // date.
        var id = 9_000_000 + (int)(day - DateTime.UnixEpoch).TotalDays;
        // The four sports with the most results, in falling order.
        var bySport = finished.GroupBy(m => m.Sport.Name).OrderByDescending(g => g.Count()).Take(4)
            .Select(g => $"{g.Key}: {g.Count()} result{(g.Count() == 1 ? "" : "s")}");
        // Most goals in total, the earliest in the list on a tie; null when no match qualifies,
        // which drops the paragraph.
        var biggest = finished.Where(m => m.Sport.Model == ScoreModel.Goals && m.Sport.SportId != (int)SportType.Baseball).OrderByDescending(m => m.HomeScore + m.AwayScore).FirstOrDefault();
        var text = new List<string> { "A quick look at everything that finished on our boards: " + string.Join("; ", bySport) + "." };
        if (biggest is not null)
            text.Add($"The goal of the round went to {biggest.Home.Name} v {biggest.Away.Name}, which finished {biggest.HomeScore}-{biggest.AwayScore}.");
        text.Add("Full reports of the main matches are in the feed.");
        return new NewsPost(id, now.AddMinutes(-1), "Around the grounds", string.Join("\n\n", text), null);
    }

    /// <summary>A team's colour, fixed by its id.</summary>
    public static int TeamColour(int teamId)
    {
        int[] palette = [0xC62828, 0x1565C0, 0x2E7D32, 0xF9A825, 0x6A1B9A, 0xEF6C00, 0x00838F, 0xAD1457, 0x37474F, 0x283593, 0x558B2F, 0x4E342E];
        // The multiplication spreads neighbouring ids, and the cast to uint keeps the low 32 bits
        // so the index cannot be negative: team 1 lands on entry 1, team 2 on entry 10. Resizing
        // or reordering the palette recolours teams.
        return palette[(int)((uint)(teamId * 2654435761u) % (uint)palette.Length)];
    }
}
