/*
 * Measures whether guide colours that carry different meanings can be told apart with normal and
 * with deficient colour vision. Groups lists the colours seen together, Simulate turns each into
 * CIELAB through a vision's matrix, and Confusions reports the pairs that Difference finds too
 * close. The colour-safe set must give no reports, while the standard set must give certain known
 * ones, which shows that the check can fail. Mixing and matrices work on linear light, so sRGB
 * values pass through Linear first.
 */
using Coachline.Engine;
using Coachline.Game.Scenes;

namespace Coachline.Game.Tests.Level;

/// <summary>
/// The colour-safe guide colours, seen as a player with protanopia, deuteranopia or
/// tritanopia sees them (the full-severity matrices of Machado, Oliveira and Fernandes,
/// 2009, applied to linear sRGB): every pair that tells the driver something stays at least
/// <see cref="LeastDifference"/> apart in CIELAB, the bays as they glow over the road.
/// </summary>
public sealed class ColourVisionTests
{
    /// <summary>CIE76 difference below which two small marks are easily taken for each other at a glance.</summary>
    private const double LeastDifference = 20;

    private static readonly Color Asphalt = Palette.Asphalt;
    private static readonly Color Grass = Palette.Grass;
    private static readonly Color MapGround = Color.Hex("#5E8F4E");

    /// <summary>
    /// The order matters: the grey and red-green test takes entry 0 as the unchanged baseline and
    /// entry 2 as deuteranopia. Each row adds up to 1 within rounding, for example 0.152286 +
    /// 1.052583 - 0.204868 = 1.000001, which is why greys stay grey.
    /// </summary>
    private static readonly (string Name, double[,] Matrix)[] Visions =
    [
        ("normal", new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } }),
        ("protanopia", new double[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } }),
        ("deuteranopia", new double[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } }),
        ("tritanopia", new double[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } }),
    ];

    /// <summary>The groups whose members must be told apart, each colour as it shows on screen.</summary>
    private static List<(string Group, (string Name, Color Shown)[] Members)> Groups(GuideColours c)
    {
        // Bays are translucent, so they are judged as blended over the asphalt. The posts in the
        // next group use the same zone colours at full strength.
        Color Bay(Color zone) => Over(zone, c.BayAlpha, Asphalt);
        return
        [
            ("bays on the road", [("stop", Bay(c.StopZone)), ("finish", Bay(c.FinishZone)), ("fuel", Bay(c.FuelZone)), ("service", Bay(c.ServiceZone)), ("road", Asphalt)]),
            ("bay posts", [("stop", c.StopZone), ("finish", c.FinishZone), ("fuel", c.FuelZone), ("service", c.ServiceZone), ("road", Asphalt)]),
            ("checkpoint arches", [("to pass", c.CheckpointOpen), ("passed", c.CheckpointDone)]),
            ("minimap", [("route", c.MapRoute), ("bus", c.MapVehicle), ("stop", c.MapStop), ("finish", c.MapFinish), ("ground", MapGround)]),
            ("arrow over the road", [("arrow", c.Arrow), ("road", Asphalt)]),
            ("arrow over the grass", [("arrow", c.Arrow), ("grass", Grass)]),
        ];
    }

    [Fact]
    public void The_colour_safe_guide_colours_stay_apart_for_every_common_colour_vision_deficiency()
    {
        var faults = Confusions(GuideColours.ColourSafe);
        // The faults are joined into the message, so one failing run names each confused pair with
        // its difference.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The check has teeth: the standard colours, red against green, fail it where such players are known to struggle.</summary>
    [Fact]
    public void The_standard_colours_are_confused_by_the_same_check()
    {
        var faults = Confusions(GuideColours.Standard);
        // These prefixes depend on the text built in Confusions, on the names in Groups and on the
        // order of members: finish is listed before fuel, so the pair is never reported as fuel
        // and finish. Renaming or reordering them breaks this test.
        Assert.Contains(faults, f => f.StartsWith("deuteranopia: bays on the road: finish and fuel", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.StartsWith("protanopia: minimap: bus and ground", StringComparison.Ordinal));
    }

    [Fact]
    public void The_simulation_keeps_grey_grey_and_turns_red_and_green_alike_for_a_deuteranope()
    {
        var grey = Color.Hex("#808080");
        foreach (var (_, matrix) in Visions)
        {
            // A small tolerance is left for the rounding in the matrix rows; the identity entry
            // itself gives a difference of zero.
            Assert.True(Difference(Simulate(grey, matrix), Simulate(grey, Visions[0].Matrix)) < 1.5);
        }
        var deutan = Visions[2].Matrix;
        double seen = Difference(Simulate(Color.Hex("#E03C31"), deutan), Simulate(Color.Hex("#7A9A01"), deutan));
        double normal = Difference(Simulate(Color.Hex("#E03C31"), Visions[0].Matrix), Simulate(Color.Hex("#7A9A01"), Visions[0].Matrix));
        // A relative limit is used: the two colours must lose more than two thirds of their normal
        // distance. This would catch matrix rows or columns that were swapped but still keep grey
        // unchanged.
        Assert.True(seen < normal / 3, $"red and olive green: {seen:0.0} for a deuteranope against {normal:0.0}");
    }

    private static List<string> Confusions(GuideColours colours)
    {
        var faults = new List<string>();
        foreach (var (vision, matrix) in Visions)
        {
            foreach (var (group, members) in Groups(colours))
            {
                for (int i = 0; i < members.Length; i++)
                {
                    // Starting at i + 1 takes each pair once and never compares a colour with
                    // itself; a group of five gives ten pairs. Pairs from different groups are not
                    // compared.
                    for (int j = i + 1; j < members.Length; j++)
                    {
                        double difference = Difference(Simulate(members[i].Shown, matrix), Simulate(members[j].Shown, matrix));
                        // The limit itself passes: a difference of exactly 20 is not a fault.
                        if (difference < LeastDifference)
                        {
                            faults.Add($"{vision}: {group}: {members[i].Name} and {members[j].Name} differ by {difference:0.0}");
                        }
                    }
                }
            }
        }
        return faults;
    }

    /// <summary>
    /// Blends in linear light and converts back to sRGB, channel by channel. White at alpha 0.5
    /// over black gives 0.5 linear, which is about 0.735 in sRGB; mixing the sRGB values directly
    /// would give 0.5 and a darker bay.
    /// </summary>
    private static Color Over(Color top, float alpha, Color below) => new(
        Linear.ToSrgb((alpha * Linear.FromSrgb(top.R)) + ((1 - alpha) * Linear.FromSrgb(below.R))),
        Linear.ToSrgb((alpha * Linear.FromSrgb(top.G)) + ((1 - alpha) * Linear.FromSrgb(below.G))),
        Linear.ToSrgb((alpha * Linear.FromSrgb(top.B)) + ((1 - alpha) * Linear.FromSrgb(below.B))));

    /// <summary>The colour as CIELAB (D65) after the vision's matrix works on its linear RGB.</summary>
    private static (double L, double A, double B) Simulate(Color color, double[,] m)
    {
        double r = Linear.FromSrgb(color.R), g = Linear.FromSrgb(color.G), b = Linear.FromSrgb(color.B);
        // The matrices have negative entries and can leave the displayable range, so results are
        // clamped. Pure blue under protanopia would give a red of -0.204868, which becomes 0.
        double sr = Math.Clamp((m[0, 0] * r) + (m[0, 1] * g) + (m[0, 2] * b), 0, 1);
        double sg = Math.Clamp((m[1, 0] * r) + (m[1, 1] * g) + (m[1, 2] * b), 0, 1);
        double sb = Math.Clamp((m[2, 0] * r) + (m[2, 1] * g) + (m[2, 2] * b), 0, 1);
        // X and Z are divided by the D65 white point and Y's weights already add up to 1, so white
        // gives about 1 for all three, and with it L 100 and A and B near 0.
        double x = ((0.4124 * sr) + (0.3576 * sg) + (0.1805 * sb)) / 0.95047;
        double y = (0.2126 * sr) + (0.7152 * sg) + (0.0722 * sb);
        double z = ((0.0193 * sr) + (0.1192 * sg) + (0.9505 * sb)) / 1.08883;
        // Near black the cube root is replaced by a straight line; the two meet at 0.008856, where
        // both give about 0.207. For black, F(0) is 16/116, which makes L exactly 0 up to
        // rounding.
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : (7.787 * t) + (16.0 / 116.0);
        return ((116 * F(y)) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    /// <summary>
    /// Plain straight-line distance in CIELAB, the CIE76 formula, which is the scale that
    /// LeastDifference is given in.
    /// </summary>
    private static double Difference((double L, double A, double B) p, (double L, double A, double B) q) =>
        Math.Sqrt(((p.L - q.L) * (p.L - q.L)) + ((p.A - q.A) * (p.A - q.A)) + ((p.B - q.B) * (p.B - q.B)));

    private static class Linear
    {
        /// <summary>
        /// The two conversions undo each other, and so must their limits: 0.04045 / 12.92 is about
        /// 0.0031308. Changing one without the other would leave a step between the straight and
        /// the curved part.
        /// </summary>
        public static float FromSrgb(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

        public static float ToSrgb(float c) => c <= 0.0031308f ? c * 12.92f : (1.055f * MathF.Pow(c, 1f / 2.4f)) - 0.055f;
    }
}
