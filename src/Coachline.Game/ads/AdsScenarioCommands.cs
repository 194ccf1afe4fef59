/*
 * Lets a scenario script steer the advert network, the consent status and the window's focus.
 * Register adds each command with two delegates, one that runs a line and one that checks its
 * syntax. The running side indexes arguments and ignores what TryParse returns, so it relies on
 * the check having accepted the same line first. Settings are looked up through the context's host
 * when the line runs.
 */
using System.Globalization;
using Coachline.Engine;
using Coachline.Engine.Ads;

namespace Coachline.Game.Ads;

/// <summary>
/// Scenario commands that set how the advert network behaves: <c>ads fill FORMAT on|off</c>,
/// <c>ads latency SECONDS</c>, <c>ads open-fails FORMAT on|off</c>, <c>consent STATUS</c>,
/// and <c>background</c> / <c>foreground</c> for the window losing and regaining focus.
/// </summary>
public static class AdsScenarioCommands
{
    private const string AdsUsage = "ads fill FORMAT on|off, ads latency SECONDS, or ads open-fails FORMAT on|off";

    public static void Register(ScenarioCommands commands)
    {
        commands.Add("ads", Ads, CheckAds);
        commands.Add("consent", (ctx, line) =>
        {
            ConsentStatuses.TryParse(line.Args[0].Text, out var status);
            MobileAds.Of(ctx.Host).Consent.SetStatus(status);
        }, line =>
        {
            ScenarioCommands.Expect(line.Args, line.Number, 1, 1, "consent STATUS");
            if (!ConsentStatuses.TryParse(line.Args[0].Text, out _))
            {
                throw new ScenarioSyntaxException(line.Number, $"unknown consent status '{line.Args[0].Shown}' (known: {ConsentStatuses.Names})");
            }
        });
        commands.Add("background", (ctx, _) => Focus(ctx, focused: false), line => ScenarioCommands.Expect(line.Args, line.Number, 0, 0, "background"));
        commands.Add("foreground", (ctx, _) => Focus(ctx, focused: true), line => ScenarioCommands.Expect(line.Args, line.Number, 0, 0, "foreground"));
    }

    private static void Focus(ScenarioContext ctx, bool focused)
    {
        ctx.Host.Device.ReportFocus(focused);
        // Running the frame here means the focus change has been delivered before the command
        // returns.
        ctx.Frame(); // the window's focus change is delivered at the start of a frame
    }

    private static void Ads(ScenarioContext ctx, ScenarioLine line)
    {
        var settings = MobileAds.Of(ctx.Host).Settings;
        var args = line.Args;
        switch (args[0].Text)
        {
            case "latency":
                settings.LatencySeconds = ScenarioCommands.ParseNumber(args[1], line.Number, "the latency");
                break;
            case "fill":
                AdFormats.TryParse(args[1].Text, out var fillFormat);
                // Text other than "on" counts as off; CheckAds limits it to the two words, matched
                // case-sensitively.
                settings.SetFill(fillFormat, args[2].Text == "on");
                break;
            // This branch serves open-fails, the one other word CheckAds accepts. A new subcommand
            // needs a case in both methods, or it would be run as open-fails.
            default:
                AdFormats.TryParse(args[1].Text, out var openFormat);
                settings.SetOpenFails(openFormat, args[2].Text == "on");
                break;
        }
    }

    private static void CheckAds(ScenarioLine line)
    {
        var args = line.Args;
        // The switch below reads args[0], so an empty list has to be refused first.
        if (args.Count == 0)
        {
            throw new ScenarioSyntaxException(line.Number, "usage: " + AdsUsage);
        }
        switch (args[0].Text)
        {
            case "latency":
                // The subcommand itself counts as an argument, so latency takes exactly two and
                // the on|off forms exactly three.
                ScenarioCommands.Expect(args, line.Number, 2, 2, "ads latency SECONDS");
                float seconds = ScenarioCommands.ParseNumber(args[1], line.Number, "the latency");
                // Both ends are allowed: 0 and 600 pass, -1 and 601 throw. Ads parses the number
                // again but does not repeat this range test.
                if (seconds < 0 || seconds > 600)
                {
                    throw new ScenarioSyntaxException(line.Number, "the latency must be between 0 and 600 seconds, not " + seconds.ToString(CultureInfo.InvariantCulture));
                }
                break;
            case "fill" or "open-fails":
                ScenarioCommands.Expect(args, line.Number, 3, 3, $"ads {args[0].Shown} FORMAT on|off");
                if (!AdFormats.TryParse(args[1].Text, out _))
                {
                    throw new ScenarioSyntaxException(line.Number, $"unknown advert format '{args[1].Shown}' (known: {AdFormats.Names})");
                }
                if (args[2].Text is not ("on" or "off"))
                {
                    throw new ScenarioSyntaxException(line.Number, $"usage: ads {args[0].Shown} FORMAT on|off");
                }
                break;
            default:
                throw new ScenarioSyntaxException(line.Number, "usage: " + AdsUsage);
        }
    }
}
