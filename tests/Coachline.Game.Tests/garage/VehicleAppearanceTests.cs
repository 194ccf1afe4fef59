/*
 * Checks how a player's choice of body picture and tyres is applied, stored and restored. In the
 * garage a button component changes the material or tyre objects and writes a preference keyed by
 * player number; in the driving scene a loader reads that key and repeats the choice on new
 * objects. The tests run one or both halves and look at the material, the tyres' active flags, the
 * stored preferences and the captured log. The last test covers the built vehicles, whose picture
 * names and tyre counts this scheme depends on.
 */
using Coachline.Engine;
using Coachline.Engine.Tests;
using Coachline.Game.Garage;
using Coachline.Game.Scenes.Props;
using Coachline.Game.Ui;

namespace Coachline.Game.Tests.Garage;

public sealed class VehicleAppearanceTests
{
    /// <summary>
    /// The pixels do not matter here: pictures are compared by instance, and the name is what gets
    /// saved and looked up.
    /// </summary>
    private static Texture Picture(string name) => new(name, 2, 2);

    /// <summary>
    /// Builds one wheel's tyres as children of a named object. The position in the returned list is
    /// the variant index that the tyre components use; entries are nullable because the components
    /// must cope with gaps.
    /// </summary>
    private static List<SceneObject?> Group(SceneObject parent, string name, int count)
    {
        var group = parent.CreateChild(name);
        var list = new List<SceneObject?>();
        for (int i = 0; i < count; i++)
        {
            list.Add(group.CreateChild("Tyre" + i));
        }
        return list;
    }

    [Fact]
    public void A_texture_button_paints_both_slots_and_saves_the_name_for_its_vehicle()
    {
        var material = new Material("Body", Color.White);
        var picture = Picture("CityBus_Harbour");
        Button? button = null;
        using var game = new TestGame().WithScenes(("Garage", scene =>
        {
            var canvas = UiFactory.Canvas(scene, "Canvas").SceneObject;
            button = UiFactory.Button(canvas, "Paint", "Paint", UiPalette.BusOrange, new System.Numerics.Vector2(200f, 80f), 30f);
            button.SceneObject.AddComponent(new TextureButton { sharedTexture = picture, targetMaterial = material, playerID = 3 });
        }));
        // A frame runs before the click so that the button's component has had its turn to start.
        game.Step();
        button!.OnClick.Invoke();

        // Both slots must hold the very same picture instance, and the saved name below is the
        // texture's own name under a key made from playerID 3.
        Assert.Same(picture, material.GetTexture(Material.MainTextureSlot));
        Assert.Same(picture, material.GetTexture(Material.DetailTextureSlot));
        Assert.Equal("CityBus_Harbour", game.Host.Prefs.GetString("Player3_Texture"));
        // Flushed at once: a second reader of the file sees it.
        using var reread = new SettingsStore(game.Host.Prefs.FilePath, new Log());
        Assert.Equal("CityBus_Harbour", reread.GetString("Player3_Texture"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_texture_button_missing_its_picture_or_material_does_nothing(bool withPicture, bool withMaterial)
    {
        var material = new Material("Body", Color.White);
        Button? button = null;
        using var game = new TestGame().WithScenes(("Garage", scene =>
        {
            var canvas = UiFactory.Canvas(scene, "Canvas").SceneObject;
            button = UiFactory.Button(canvas, "Paint", "Paint", UiPalette.BusOrange, new System.Numerics.Vector2(200f, 80f), 30f);
            button.SceneObject.AddComponent(new TextureButton
            {
                sharedTexture = withPicture ? Picture("X") : null,
                targetMaterial = withMaterial ? material : null,
                playerID = 0,
            });
        }));
        game.Step();
        button!.OnClick.Invoke();
        // With either half missing the whole action is dropped: nothing is saved, so a later start
        // has no name to restore, and nothing is painted. In the second row the material is never
        // handed to the component, so there the missing key is the check that counts.
        Assert.False(game.Host.Prefs.HasKey("Player0_Texture"));
        Assert.Null(material.MainTexture);
    }

    [Theory]
    [InlineData(0, new[] { true, false, false }, new[] { true, false, false })]
    [InlineData(2, new[] { false, false, true }, new[] { false, false, true })]
    // A button set to a variant that is not there switches every tyre off, as configured; the saved
    // value it leaves would do the same at the next start, so the model falls back to variant 0.
    [InlineData(5, new[] { false, false, false }, new[] { true, false, false })]
    public void A_tyre_choice_shows_on_all_four_wheels_and_comes_back_when_the_model_starts_again(int index, bool[] expected, bool[] afterRestart)
    {
        using var game = new TestGame();
        // Both scene builders assign this same variable, so after the second scene loads it refers
        // to the new bus's tyres, which have never seen the garage's objects. Only the saved
        // preference connects the two.
        List<SceneObject?>[] groups = [];
        game.Host.Scenes.Add("Garage", scene =>
        {
            var bus = scene.CreateObject("Bus");
            groups = [Group(bus, "RR", 3), Group(bus, "RL", 3), Group(bus, "FL", 3), Group(bus, "FR", 3)];
            bus.AddComponent(new TyreButton
            {
                RR_Tyres = groups[0], RL_Tyres = groups[1], FL_Tyres = groups[2], FR_Tyres = groups[3],
                tyreIndexToActivate = index,
                playerID = 1,
            });
        });
        game.Host.Scenes.Add("Drive", scene =>
        {
            var bus = scene.CreateObject("Bus");
            groups = [Group(bus, "RR", 3), Group(bus, "RL", 3), Group(bus, "FL", 3), Group(bus, "FR", 3)];
            bus.AddComponent(new TyreLoader { RR_Tyres = groups[0], RL_Tyres = groups[1], FL_Tyres = groups[2], FR_Tyres = groups[3], playerID = 1 });
        });
        game.Host.Start();
        game.Step();
        // The tyre choice is made by calling SetTyre directly, so no button or canvas is needed in
        // this scene.
        game.Host.Scenes.Find("Bus")!.GetComponent<TyreButton>()!.SetTyre();
        AssertVariants(groups, expected);
        // The fallback of -1 tells a missing key from a saved variant 0. An index that is out of
        // range, such as 5, is saved unchanged.
        Assert.Equal(index, game.Host.Prefs.GetInt("Player1_SelectedTyreIndex", -1));

        game.Host.Scenes.Load("Drive");
        // The frames let the loaded scene take over and its TyreLoader run before the tyres are
        // read.
        game.Step(2);
        AssertVariants(groups, afterRestart);
        bool warned = game.Captured.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("tyre variant", StringComparison.Ordinal));
        // Each wheel has three variants, so indexes 0 to 2 are valid and restore silently. For 5
        // the loader must both fall back to variant 0 and log a warning.
        Assert.Equal(index >= 3, warned);
    }

    private static void AssertVariants(List<SceneObject?>[] groups, bool[] expected)
    {
        foreach (var group in groups)
        {
            // The whole list of flags is compared, so a second tyre left on fails just as a
            // missing one does.
            Assert.Equal(expected, group.Select(t => t!.ActiveSelf).ToArray());
        }
    }

    [Fact]
    public void A_tyre_switch_skips_missing_entries_and_a_fresh_vehicle_gets_variant_zero()
    {
        using var game = new TestGame();
        List<SceneObject?> group = [];
        game.Host.Scenes.Add("Drive", scene =>
        {
            var bus = scene.CreateObject("Bus");
            group = Group(bus, "RR", 3);
            // The list becomes Tyre0, null, Tyre1, Tyre2, so the real tyres sit at indexes 0, 2
            // and 3 in the checks below.
            group.Insert(1, null);
            // Variant 0 is switched off first; otherwise a loader that did nothing would pass the
            // first check.
            group[0]!.SetActive(false);
            // The other wheels get empty lists and one holding only null, which must not stop the
            // loader. Nothing is saved for player 9 here, so variant 0 has to come from the
            // default.
            bus.AddComponent(new TyreLoader { RR_Tyres = group, RL_Tyres = [], FL_Tyres = [null], FR_Tyres = [], playerID = 9 });
        });
        game.Host.Start();
        game.Step(2);
        Assert.True(group[0]!.ActiveSelf);
        Assert.False(group[2]!.ActiveSelf);
        Assert.False(group[3]!.ActiveSelf);
    }

    public static TheoryData<string?, bool, string?> SavedTextures() => new()
    {
        // saved name, a picture of that name exists, warning expected
        { null, false, null },
        { "", false, null },
        { "Appearance_Known", true, null },
        { "Appearance_Gone", false, "Texture not found in Resources/Textures/: Appearance_Gone" },
    };

    [Theory]
    [MemberData(nameof(SavedTextures))]
    public void The_driving_scene_restores_the_saved_body_picture_or_warns_once_about_a_missing_one(string? saved, bool exists, string? warning)
    {
        var authored = Picture("Authored");
        var detail = Picture("Detail");
        var material = new Material("Body", Color.White) { MainTexture = authored };
        material.SetTexture(Material.DetailTextureSlot, detail);
        // The picture is registered under the path prefix that the loader puts before the saved
        // name. In the rows without a picture, known stays null and the authored texture is
        // expected to survive.
        var known = saved is not null && exists ? TextureResources.Register("Textures/" + saved, Picture(saved)) : null;

        using var game = new TestGame();
        // A null name means the key is never written, which stands for a player who has not chosen
        // a picture.
        if (saved is not null)
        {
            game.Host.Prefs.SetString("Player4_Texture", saved);
        }
        game.Host.Scenes.Add("GamePlay", scene =>
            scene.CreateObject("Bus").AddComponent(new GameplayMaterialLoader { targetMaterial = material, playerID = 4 }));
        game.Host.Start();
        game.Step(2);

        Assert.Same(known ?? authored, material.MainTexture);
        // The loader restores the main slot only, unlike TextureButton, which paints both, so the
        // detail picture must be untouched.
        Assert.Same(detail, material.GetTexture(Material.DetailTextureSlot));
        // The complete list of warnings is compared, so a repeated message or an unrelated warning
        // fails as well.
        var warnings = game.Captured.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(warning is null ? [] : [warning], warnings);
    }

    public static TheoryData<string> Vehicles() => ["CityBus", "Coach"];

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Each_vehicle_has_three_registered_liveries_and_four_wheels_of_three_tyre_variants(string which)
    {
        using var game = new TestGame();
        SceneObject? root = null;
        game.Host.Scenes.Add("Show", scene =>
        {
            var parent = scene.CreateObject("Vehicles");
            root = which == "CityBus" ? VehicleModels.BuildCityBus(parent) : VehicleModels.BuildCoach(parent);
        });
        game.Host.Start();
        game.Step();
        var parts = root!.GetComponent<VehicleParts>()!;

        Assert.True(parts.BodyTextures.Count >= 3);
        // Names must be unique because the name alone is saved; with two equal names the wrong
        // livery could come back.
        Assert.Equal(parts.BodyTextures.Count, parts.BodyTextures.Select(t => t.Name).Distinct().Count());
        foreach (var texture in parts.BodyTextures)
        {
            // Looking a livery up by its name must return the same instance, which is what makes a
            // saved name restorable in the driving scene.
            Assert.Same(texture, TextureResources.Load("Textures/" + texture.Name));
        }
        // The body has to draw with the exact material exposed in VehicleParts, or painting that
        // material would not show on the vehicle.
        Assert.Same(parts.BodyMaterial, root.Find("Body")!.GetComponent<MeshRenderer>()!.Material);

        foreach (var (name, wheel) in new[] { ("FL", parts.FrontLeft), ("FR", parts.FrontRight), ("RL", parts.RearLeft), ("RR", parts.RearRight) })
        {
            Assert.Same(wheel, root.Find(name)!.Transform);
            Assert.True(wheel.ChildCount >= VehicleModels.TyreVariants);
            // Exactly one child of each wheel is visible at first. Two would draw tyres inside
            // each other, and none would leave the wheel bare.
            Assert.Equal(1, Enumerable.Range(0, wheel.ChildCount).Count(i => wheel.GetChild(i).SceneObject.ActiveSelf));
        }
        // Forward is -Z, so the front wheels have the smaller Z; left is negative X.
        Assert.True(parts.FrontLeft.LocalPosition.Z < parts.RearLeft.LocalPosition.Z, "the front wheels are not at the front (-Z)");
        Assert.True(parts.FrontLeft.LocalPosition.X < 0f && parts.FrontRight.LocalPosition.X > 0f);
        Assert.NotNull(root.Find("Door/DoorLeaf"));
        Assert.NotNull(root.Find("MirrorLeft"));
        Assert.NotNull(root.Find("MirrorRight"));
        Assert.NotNull(root.Find("CameraMount"));
        Assert.True(parts.Passengers.ChildCount >= 3);
        Assert.NotNull(parts.Passengers.GetChild(0).Find("LegLeft"));
    }
}
