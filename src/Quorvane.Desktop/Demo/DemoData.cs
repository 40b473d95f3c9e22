/*
 * Makes the match cards for the demo page from fixed name tables and a seeded random generator.
 * Make deals the sports out in turn and draws the rest at random, so a competition need not fit
 * its sport or teams.
 */
using Quorvane.Client.Skin;
using Quorvane.Client;
using Quorvane.Ui.Rendering;

namespace Quorvane.Desktop.Demo;

/// <summary>One made-up match card of the demo list.</summary>
internal sealed record DemoMatch(int Sport, string Home, string Away, string Competition, string When, bool Live, int HomeScore, int AwayScore, float[] Odds, int Trend)
{
    public static readonly (int Icon, string Name)[] Sports =
    [
        (Icons.Football, "Football"), (Icons.IceHockey, "Ice hockey"), (Icons.Basketball, "Basketball"),
        (Icons.Tennis, "Tennis"), (Icons.Volleyball, "Volleyball"), (Icons.AmericanFootball, "American football"),
        (Icons.Baseball, "Baseball"), (Icons.Boxing, "Boxing"), (Icons.Golf, "Golf"), (Icons.Handball, "Handball"),
    ];

    private static readonly string[] Teams =
    [
        "Fortuna Düsseldorf", "FC København", "Спартак Москва", "Ολυμπιακός", "Bayern München", "Malmö FF",
        "Beşiktaş", "Atlético Madrid", "Śląsk Wrocław", "Ferencváros", "ЦСКА Москва", "Brøndby IF",
        "Slavia Praha", "FCSB București", "Real Sociedad", "Galatasaray", "Dinamo Zagreb", "Panathinaikos", "Vålerenga",
    ];

    private static readonly string[] Competitions =
    [
        "Bundesliga", "Superliga", "Премьер-лига", "Super League", "Champions League", "Allsvenskan", "Süper Lig",
    ];

    public static DemoMatch[] Make(int count)
    {
        // The fixed seed repeats the same list on each run. Adding, removing or reordering a draw
        // below changes the values that follow it.
        var rng = new Random(20240611);
        var list = new DemoMatch[count];
        for (var i = 0; i < count; i++)
        {
            var home = Teams[rng.Next(Teams.Length)];
            string away;
            // Draws again until the teams differ, so Teams needs at least two different names or
            // this never ends.
            do away = Teams[rng.Next(Teams.Length)]; while (away == home);
            var live = rng.Next(3) == 0;
            // Live cards show a minute from 1 to 89. Others start at 17:00 and move on an hour
            // every 12 cards, so card 84 gives (17 + 7) % 24 = 00.
            var when = live ? $"{rng.Next(1, 90)}'" : $"{(17 + i / 12) % 24:00}:{rng.Next(4) * 15:00}";
            var odds = new[] { Round(1.2 + rng.NextDouble() * 3), Round(2.8 + rng.NextDouble() * 1.5), Round(1.3 + rng.NextDouble() * 4) };
            list[i] = new DemoMatch(i % Sports.Length, home, away, Competitions[rng.Next(Competitions.Length)], when, live,
                rng.Next(4), rng.Next(3), odds, rng.Next(5) - 2);
        }
        return list;
    }

    private static float Round(double v) => MathF.Round((float)v, 2);
}
