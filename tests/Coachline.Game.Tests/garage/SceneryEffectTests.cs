/*
 * Runs scenery components in a real game loop and checks what they leave behind: the sky's
 * rotation value, texture offsets, a wheel's pose, and a storm's light and sound. Each test builds
 * one scene through the Scene helper, keeps references to the objects in captured locals, steps
 * the game, then reads those objects. The locals are filled only when the scene is built, so they
 * are dereferenced after the first step or run. Expected values come from the game clock or the
 * frame length, since components move in whole frames.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Engine.Tests;
using Coachline.Game.Garage;

namespace Coachline.Game.Tests.Garage;

public sealed class SceneryEffectTests
{
    private static TestGame Scene(Action<Scene> build) => new TestGame().WithScenes(("Scenery", scene => build(scene)));

    [Theory]
    [InlineData(2f, 3.0)]
    [InlineData(15f, 10.0)]
    public void The_sky_turns_with_the_scaled_clock_and_stands_still_while_paused(float speed, double seconds)
    {
        // The sky material is created outside the scene so the test can read the rotation that
        // skyBox writes into it through the scene's lighting.
        var sky = new Material("Sky", Color.White);
        using var game = Scene(scene =>
        {
            scene.Lighting.SkyMaterial = sky;
            scene.CreateObject("Sky").AddComponent(new skyBox { rotationSpeed = speed });
        });
        game.Run(seconds);
        // The expectation uses the clock the game really reached, because the frames need not add
        // up to exactly the requested seconds. At speed 2 and 3 s it is about 6; the range check
        // below then accepts 5.8 to 6.2, which also proves that the clock itself advanced.
        float expected = (float)(game.Host.Time.TotalTime * speed);
        Assert.Equal(expected, sky.GetFloat(SceneLighting.SkyRotationKey), 3);
        Assert.InRange(sky.GetFloat(SceneLighting.SkyRotationKey), speed * (seconds - 0.1), speed * (seconds + 0.1));

        // With a time scale of zero the frames still run but scaled time does not, so the value
        // must be exactly equal after two more seconds, with no tolerance.
        game.Host.Time.TimeScale = 0f;
        float held = sky.GetFloat(SceneLighting.SkyRotationKey);
        game.Run(2);
        Assert.Equal(held, sky.GetFloat(SceneLighting.SkyRotationKey));
    }

    [Theory]
    [InlineData(false, 10f, 1f, 0f)]
    [InlineData(true, 10f, 0f, 1f)]
    [InlineData(false, -5f, -0.5f, 0f)]
    [InlineData(true, 2.5f, 0f, 0.25f)]
    public void A_scroll_moves_its_own_copy_of_the_picture_a_tenth_of_its_speed_each_second(bool secondAxis, float speed, float u, float v)
    {
        var shared = new Material("Water", Color.White);
        MeshRenderer? water = null;
        MeshRenderer? other = null;
        using var game = Scene(scene =>
        {
            var o = scene.CreateObject("Water");
            water = o.AddComponent(new MeshRenderer { Material = shared });
            o.AddComponent(secondAxis ? new ScrollTextures1 { scrollSpeed = speed } : new ScrollTextures { scrollSpeed = speed });
            other = scene.CreateObject("Pond").AddComponent(new MeshRenderer { Material = shared });
        });
        game.Step();
        // The offset is read after one frame, so the frame in which the component starts is left
        // out and only the following second is measured. Speed 10 must then give 1, and speed 2.5
        // on the second axis 0.25 in Y and nothing in X.
        var start = water!.Material.MainTextureOffset;
        game.Run(1);
        var moved = water.Material.MainTextureOffset - start;
        Assert.Equal(u, moved.X, 3);
        Assert.Equal(v, moved.Y, 3);
        // Both renderers began with the same material. The pond must still hold that instance and
        // its offset must still be zero; otherwise scrolling one surface would drag along
        // everything else that uses the material.
        Assert.Same(shared, other!.Material);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
    }

    [Fact]
    public void A_scroll_starts_from_its_configured_offset_and_never_wraps()
    {
        MeshRenderer? water = null;
        ScrollTextures? scroll = null;
        using var game = Scene(scene =>
        {
            var o = scene.CreateObject("Water");
            water = o.AddComponent(new MeshRenderer());
            scroll = o.AddComponent(new ScrollTextures { scrollSpeed = 10f, offset = 0.5f });
        });
        game.Run(3);
        // Starting at 0.5 and gaining a tenth of 10 each second, the offset is about 3.5 after 3
        // s. A version wrapping at 1 would show about 0.5 and fail.
        Assert.InRange(scroll!.offset, 3.45f, 3.55f);
        Assert.Equal(scroll.offset, water!.Material.MainTextureOffset.X);
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void A_wheel_turns_about_its_own_axes_x_then_y_then_z_each_frame(bool x, bool y, bool z)
    {
        var start = Rotations.Euler(10f, 20f, 30f);
        SceneObject? wheel = null;
        using var game = Scene(scene =>
        {
            wheel = scene.CreateObject("Wheel");
            wheel.Transform.LocalRotation = start;
            wheel.AddComponent(new wheelrotator { speed = 90f, x = x, y = y, z = z });
        });
        game.Step();
        // The pose is sampled after the first frame, so the comparison covers exactly one later
        // frame and does not depend on whether the component already turned in its first one.
        var before = wheel!.Transform.LocalRotation;
        game.Step();
        // Speed is in degrees per second, while CreateFromAxisAngle takes radians. At 60 frames a
        // second, 90 degrees per second makes 1.5 degrees a frame.
        float a = 90f * TestGame.Frame * (MathF.PI / 180f);
        var expected = before;
        if (x)
        {
            // Multiplying on the right turns about the wheel's own axis as it stands after the
            // earlier turns; multiplying on the left would turn about the parent's axes. The order
            // of these three blocks is therefore part of what is tested.
            expected *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
        }
        if (y)
        {
            expected *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
        }
        if (z)
        {
            expected *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        }
        Assert.True(Rotations.Angle(expected, wheel.Transform.LocalRotation) < 0.01f);
        if (x && y && z)
        {
            // The order shows: z, y, x gives another pose.
            var reversed = before * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a * 30f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * 30f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, a * 30f);
            var ordered = before * Quaternion.CreateFromAxisAngle(Vector3.UnitX, a * 30f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * 30f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a * 30f);
            // One frame has already run, so 29 more make the 30 that both products assume. Thirty
            // small x-y-z turns equal neither product exactly, since each is built from three
            // large turns, so the check only asks which one the wheel is nearer to.
            game.Step(29);
            Assert.True(Rotations.Angle(ordered, wheel.Transform.LocalRotation) < Rotations.Angle(reversed, wheel.Transform.LocalRotation));
        }
        // The other axes' component of the spin stays zero: an X-only wheel keeps its axle.
        if (x && !y && !z)
        {
            var axle = Vector3.Transform(Vector3.UnitX, wheel.Transform.LocalRotation);
            Assert.True(Vector3.Distance(axle, Vector3.Transform(Vector3.UnitX, start)) < 1e-4f);
        }
    }

    [Theory]
    [InlineData(5f, 30f, 0.05f, 0.1f, 1)]
    [InlineData(1f, 2f, 0.3f, 0.6f, 2)]
    public void Lightning_flashes_and_thunders_within_its_ranges_and_restarts_on_enable(float offMin, float offMax, float onMin, float onMax, int seed)
    {
        SceneObject? storm = null;
        SceneObject? flash = null;
        using var game = Scene(scene =>
        {
            storm = scene.CreateObject("Storm");
            flash = storm.CreateChild("Flash");
            // The flash starts dark, matching the initial value of lit, so the first recorded
            // interval is a dark one.
            flash.SetActive(false);
            storm.AddComponent(new AudioSource());
            // The clip lasts 600 s, longer than the 400 s watched below, so no thunder ends
            // meanwhile and the playing count can serve as a running total of thunders. The seeded
            // Random makes the drawn waits repeat from run to run.
            storm.AddComponent(new Lightning
            {
                offMin = offMin, offMax = offMax, onMin = onMin, onMax = onMax,
                lightning = flash,
                Thunder = [new AudioClip("Thunder", new float[44100 * 600], 44100)],
                Dice = new Random(seed),
            });
        });

        var darks = new List<double>();
        var lights = new List<double>();
        var thunderBeforeDark = new List<double>();
        bool lit = false;
        double since = game.Host.Time.TotalTime;
        double thunderAt = double.NaN;
        int thunders = 0;
        for (int frame = 0; frame < 60 * 400; frame++)
        {
            game.Step();
            double now = game.Host.Time.TotalTime;
            // Thunder is checked before lit is updated for this frame, so a thunder that began in
            // the same frame as its flash would count as thunder in the dark and fail.
            if (game.Host.Audio.PlayingCount > thunders)
            {
                thunders = game.Host.Audio.PlayingCount;
                Assert.True(lit, "thunder while dark");
                thunderAt = now;
            }
            // At a change lit still holds the phase that has just ended, so the elapsed time goes
            // to that phase's list. Going light clears thunderAt; going dark records how long ago
            // the thunder was. A flash without thunder would record NaN, which fails the range
            // check below.
            if (flash!.ActiveSelf != lit)
            {
                (lit ? lights : darks).Add(now - since);
                if (!lit)
                {
                    thunderAt = double.NaN;
                }
                else
                {
                    thunderBeforeDark.Add(now - thunderAt);
                }
                lit = flash.ActiveSelf;
                since = now;
            }
        }
        // Waits end on frame boundaries and are observed once a frame, so measured times may be
        // off by up to two and a half frames, about 0.04 s.
        const double Slack = 2.5 / 60.0;
        Assert.True(darks.Count >= 5, $"only {darks.Count} flashes in 400 s");
        Assert.All(darks, d => Assert.InRange(d, offMin - Slack, offMax + Slack));
        // A light phase is two waits in a row: the flash time up to the thunder, then the on time
        // until dark. Their limits therefore add up here, while the time from thunder to dark is
        // held to the on range alone.
        Assert.All(lights, l => Assert.InRange(l, Lightning.FlashMin + onMin - Slack, Lightning.FlashMax + onMax + Slack));
        Assert.All(thunderBeforeDark, t => Assert.InRange(t, onMin - Slack, onMax + Slack));
        // Only finished light phases are in lights. If watching stops between a thunder and the
        // following dark, there is one thunder more.
        Assert.InRange(thunders, lights.Count, lights.Count + 1);

        // Switched off mid-cycle, the cycle dies; on again, it starts over with a dark pause.
        storm!.SetActive(false);
        // The flash is cleared by hand, as the storm may have been switched off while it was lit.
        // The run that follows outlasts the longest dark wait.
        flash!.SetActive(false);
        game.Run(offMax + 5);
        Assert.False(flash.ActiveSelf);
        storm.SetActive(true);
        double enabledAt = game.Host.Time.TotalTime;
        double firstFlash = double.NaN;
        // The search goes half a second past the longest dark wait. If no flash comes, firstFlash
        // stays NaN and the range check fails.
        for (int frame = 0; frame < (int)((offMax + 0.5) * 60) && double.IsNaN(firstFlash); frame++)
        {
            game.Step();
            if (flash.ActiveSelf)
            {
                firstFlash = game.Host.Time.TotalTime - enabledAt;
            }
        }
        Assert.InRange(firstFlash, offMin - Slack, offMax + Slack);
    }
}
