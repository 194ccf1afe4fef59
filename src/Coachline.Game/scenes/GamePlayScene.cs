using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Garage;
using Coachline.Game.Level;
using Coachline.Game.Replays;
using Coachline.Game.Scenes.Levels;
using Coachline.Game.Scenes.Props;
using Coachline.Game.Scenes.Town;
using Coachline.Game.Shell;
using Coachline.Game.Ui;

namespace Coachline.Game.Scenes;

/// <summary>
/// "GamePlay": the town, the two buses (only the chosen one is switched on), the five levels'
/// zones and poses, the cut-scene cameras and the level screen, wired into the level
/// controller and each bus's mission controller as a level designer would in an editor.
/// </summary>
public static class GamePlayScene
{
    /// <summary>The buses, by the garage's vehicle index.</summary>
    public const int VehicleCount = 2;

    public static void Build(Scene scene)
    {
        PlayerSettings.LoadBindings(scene.Host);
        ScreenKit.DaylightSky(scene);
        var town = TownBuilder.Build(scene);

        var gm = scene.CreateObject("Game_Manager").AddComponent<Game_Manager>();
        var screen = LevelScreen.Build(scene, gm);
        var levelRoot = scene.CreateObject("Levels");
        var layouts = LevelLayouts.All;
        var levels = new BuiltLevel[layouts.Count];
        for (int n = 0; n < layouts.Count; n++)
        {
            levels[n] = LevelBuilder.Build(levelRoot, layouts[n]);
        }
        int levelNo = Math.Clamp(levels_Selection.LevelNO, 0, levels.Length - 1);
        var level = levels[levelNo];
        var level1 = levels[0];
        var gates = Gates(town);

        // Cameras: the driving camera, the level-1 intro, and the cut-scene views.
        var driveObject = scene.CreateObject("Drive_Cam");
        driveObject.Tag = "MainCamera";
        var cam1 = driveObject.AddComponent(new Camera { FieldOfView = 58f, FarClipPlane = 300f });
        var firstLook = levelNo == 0
            ? level1.Layout.IntroFlight[^1]
            : (Eye: level.Layout.Start.Position - (level.Layout.Start.Direction * 14f) + new Vector3(0f, 5.5f, 0f), Focus: level.Layout.Start.Position + new Vector3(0f, 2f, 0f));
        driveObject.Transform.SetPositionAndRotation(firstLook.Eye, Rotations.LookRotation(firstLook.Focus - firstLook.Eye, Vector3.UnitY));
        var driveCam = driveObject.AddComponent<DrivingCamera>();
        driveCam.ShakeEnabled = PlayerSettings.CameraShake(scene.Host.Prefs);
        var intro = CutCamera(scene, "CamL1_2");
        intro.AddComponent(new IntroFlight { Points = level1.Layout.IntroFlight, Seconds = Game_Manager.IntroSeconds });
        var camPick = CutCamera(scene, "CamP_D");
        var pickView = camPick.AddComponent(new StopCamera { Eye = new Vector3(6.5f, 2.7f, -12.5f), Focus = new Vector3(1.2f, 1.3f, -2.5f) });
        var camDrop = CutCamera(scene, "CamD_D");
        var dropView = camDrop.AddComponent(new StopCamera { Eye = new Vector3(8f, 2.6f, 6f), Focus = new Vector3(1.5f, 1.3f, -3.5f) });
        var camL3 = CutCamera(scene, "CamL3");
        var serviceCam = CutCamera(scene, "Service_Cam");

        // The minimap follows the chosen bus and shows the level's route.
        var minimap = Minimap.Create(screen.Canvas, "Mini_Map", 300f, new Vector2(30f, 170f));
        // A map of the town from above is a whole second view: redrawn one frame in six, small.
        minimap.RefreshEvery = 6;
        minimap.Resolution = 192;
        // Dots close enough to run together: the way to the next stop reads as a line.
        minimap.RouteSpacing = 2.5f;
        minimap.RouteWidth = 7f;
        var guideColours = GuideColours.For(scene.Host.Prefs);
        minimap.RouteColor = guideColours.MapRoute;
        minimap.VehicleColor = guideColours.MapVehicle;
        minimap.SceneObject.SetActive(false);
        minimap.Route = level.Route;
        screen.PlaceMap(minimap.SceneObject);
        screen.Guide.Map = minimap;

        var buses = new Player[VehicleCount];
        var players = new Transform?[VehicleCount];
        var built = new PlayableBus[VehicleCount];
        for (int v = 0; v < VehicleCount; v++)
        {
            var bus = PlayableBus.Build(scene, v);
            built[v] = bus;
            players[v] = bus.Root.Transform;
            buses[v] = bus.Root.AddComponent(new Player
            {
                playerID = v,
                player = bus.Root,
                Busgate = bus.Parts.Door,
                BusgateSound = bus.DoorSound,
                CrashSound = bus.CrashSound,
                SitPerson = bus.SitPerson,
                availableTextures = [.. bus.Parts.BodyTextures],
                targetMaterial = bus.Parts.BodyMaterial,
                RR = bus.Parts.RearRight,
                RL = bus.Parts.RearLeft,
                FL = bus.Parts.FrontLeft,
                FR = bus.Parts.FrontRight,
            });
            // Hazard zones, pedestrians and the like know the bus by this tag.
            bus.Root.Tag = "Player";
            bus.Root.AddComponent(new ActiveTargetArrow
            {
                // The lead on the route first: the arrow follows the road, not a line through the houses.
                pathTargets = [screen.Guide.Lead!.Transform, .. level.StopsInOrder.Select(zone => zone.Transform)],
                arrowObject = TargetArrow(bus.Root, ArrowHeight),
                arrowHeightOffset = ArrowHeight,
            });
            bus.Root.SetActive(false);
        }

        int chosen = Math.Clamp(VehicleSelectionAfterAd._index, 0, VehicleCount - 1);
        var chosenBus = players[chosen]!;
        Mirror(screen, chosenBus.SceneObject);
        driveCam.Target = chosenBus;
        pickView.Target = chosenBus;
        dropView.Target = chosenBus;
        minimap.Target = chosenBus;
        // The run's chances (the repaint, the storm) come from one seed, which its replay keeps.
        int seed = RunInputs.DrawSeed(scene.Host);
        buses[chosen]!.Random = new Random(seed);
        if (level.Layout.Dusk)
        {
            Weather.Dusk(scene, town, chosenBus, seed);
        }

        var recorder = scene.CreateObject(RunRecorder.ObjectName).AddComponent(new RunRecorder
        {
            Bus = buses[chosen],
            Manager = gm,
            Seed = seed,
            Skip = screen.Canvas.GetComponent<SkipFlow>(),
            TimeText = screen.Complete_Panel.Find("Panel/RunTime")?.GetComponent<Text>(),
            BestText = screen.Complete_Panel.Find("Panel/BestTime")?.GetComponent<Text>(),
        });

        var cast = StopCast.Build(scene, level, levels, built, chosen);
        var bay = ServiceBayRig.Build(scene, town);
        PlaceViewCameras(level.Layout, camL3, serviceCam);
        GuidanceAids.Place(level);

        gm.Startingpoints = [.. levels.Select(l => l.StartPoint.Transform)];
        gm.players = players;
        gm.LoadingPanel = screen.LoadingPanel;
        gm.StartBtn = screen.StartBtn;
        gm.RedFuel = screen.RedFuel;
        gm.FuelBarL2 = screen.FuelBarL2;
        gm.GreenFuelL2 = screen.GreenFuelL2;
        gm.CamL1_2 = intro;
        gm.Gate3 = gates.Gate3;
        gm.Mini_Map = minimap.SceneObject;
        gm.Sub_TitleImage = screen.Sub_TitleImage;
        gm.DragONImg = screen.DragONImg;
        gm.Barrier1 = gates.Barrier1;
        gm.Barrier2 = gates.Barrier2;
        gm.PickTrigers = [.. levels.Select(l => l.PickTrigger)];
        gm.levels = [.. levels.Select(l => l.Root)];
        gm.Instruction_Panels = screen.Instruction_Panels;
        gm.leveltext = screen.LevelText;
        gm.cam1 = cam1;
        gm.Drive_Cam = driveCam;
        gm.UI_Buttons = screen.UI_Buttons;
        WireVoices(scene, gm, screen);

        // The fixed-purpose groups and poses come from whichever level places the stop that uses them.
        SceneObject? Group(ZoneStage stage, int preferred) => levels[preferred].Layout.Zones.Any(z => z.Stage == stage)
            ? levels[preferred].Groups[stage]
            : levels.FirstOrDefault(l => l.Layout.Zones.Any(z => z.Stage == stage))?.Groups[stage];
        SceneObject? PoseAnywhere(string tag) => level.Poses.GetValueOrDefault(tag) ?? levels.Select(l => l.Poses.GetValueOrDefault(tag)).FirstOrDefault(p => p is not null);
        for (int v = 0; v < VehicleCount; v++)
        {
            var p = buses[v];
            p.Black_Screen = screen.Black_Screen;
            p.Complete_Panel = screen.Complete_Panel;
            p.Controlers = screen.Controlers;
            p.Mirrors_Control = screen.Mirrors_Control;
            p.PointerIndicator = screen.PointerIndicator;
            p.coins = screen.Coins;
            p.EndTrigerL1 = Group(ZoneStage.AfterMidway, 0);
            p.EndTrigerL3 = Group(ZoneStage.AfterMidway, 2);
            p.EndTrigerL4 = Group(ZoneStage.AfterMidway, 3);
            p.MDPositionL1 = PoseAnywhere("Mid_CubeL1");
            p.MDPositionL3 = PoseAnywhere("Mid_CubeL3");
            p.MDPositionL4 = PoseAnywhere("Mid_CubeL4");
            p.FuelPositionL2 = PoseAnywhere("FuelTriggerL2");
            p.CamP_D = camPick;
            p.CamD_D = camDrop;
            p.CamL3 = camL3;
            p.Service_Cam = serviceCam;
            p.Drive_Cam = driveCam;
            p.Arrows = [.. levels.Select(l => l.Arrows), Group(ZoneStage.AfterFuel, levelNo), Group(ZoneStage.AfterService, levelNo), Group(ZoneStage.AfterDrop, levelNo)];
            p.EndPositions = [.. levels.Select(l => l.EndPosition), PoseAnywhere("Drop_CubeL3_1")];
            p.PickPosition = [.. levels.Select(l => l.PickPosition ?? l.StartPoint)];
            p.picking_Person = cast.Waiting;
            p.PickWaypoints = cast.PickWaypoints;
            p.Walking_PersonsL2 = cast.WalkingGroup;
            p.Waving_MaleL3 = cast.Waving;
            p.MidDrop_PersonL1 = cast.MidDropL1;
            p.MidDrop_PersonL4 = cast.MidDropL4;
            p.Drop_Persons = cast.DropPersons;
            p.Droping_Person = cast.Leaving;
            p.Shelter = bay.Shelter;
            p.Garage_Door = bay.Door;
            p.Start_Position = PoseAnywhere("TextureChange");
            p.Reverse_Position = bay.ReversePosition;
            p.waypoint_Start = bay.DriveIn;
            p.waypoint_reverse = bay.ReverseOut;
        }
        // Last: the scene reads the same, root by root, whether the ghost drives or not.
        GhostBus.Place(scene, levelNo, chosen, recorder);
    }

    /// <summary>
    /// The two fixed views: over the level-3 drop looking on along the route for the 13 s the
    /// player watches it, and across the road at the service bay's door.
    /// </summary>
    private static void PlaceViewCameras(LevelLayout layout, SceneObject camL3, SceneObject serviceCam)
    {
        var drop = layout.PoseOf("Drop_CubeL3_1") ?? Level3Layout.Drop;
        // High over the road behind the bus, where no building stands, looking on down the road.
        var eye = drop.Position - (drop.Direction * 26f) - (TownLayout.RightOf(drop.Direction) * 2f) + new Vector3(0f, 18f, 0f);
        var focus = drop.Position + (drop.Direction * 45f);
        camL3.Transform.SetPositionAndRotation(eye, Rotations.LookRotation(focus - eye, Vector3.UnitY));

        var bay = TownLayout.Places["ServiceBay"];
        var across = bay.Road.CentreAt(bay.Distance - 12f) - (TownLayout.RightOf(bay.Direction) * 11f) + new Vector3(0f, 4.5f, 0f);
        var door = bay.Beside(0f) + new Vector3(0f, 1.8f, 0f);
        serviceCam.Transform.SetPositionAndRotation(across, Rotations.LookRotation(door - across, Vector3.UnitY));
    }

    /// <summary>A camera on the chosen bus's roof looking back, shown in the mirror control; its button folds it away.</summary>
    private static void Mirror(LevelScreen screen, SceneObject bus)
    {
        var eye = bus.CreateChild("MirrorCamera");
        float rear = bus.GetComponent<VehicleParts>()!.Length / 2f;
        eye.Transform.LocalPosition = new Vector3(0f, 2.4f, rear + 0.4f);
        eye.Transform.LocalEulerAngles = new Vector3(-6f, 180f, 0f);
        var camera = eye.AddComponent(new Camera { FieldOfView = 55f, FarClipPlane = 90f, Target = new RenderTarget("Mirror", 320, 120) });
        eye.AddComponent(new FrameSkip { Camera = camera, Every = 4 });
        var frame = screen.Mirrors_Control;
        var picture = UiFactory.Image(frame, "Picture");
        picture.RenderTarget = camera.Target;
        picture.CornerRadius = 18f;
        picture.OutlineColor = Color.Hex("#1E2430");
        picture.OutlineWidth = 5f;
        picture.RaycastTarget = false;
        var mirror = frame.AddComponent(new RearViewMirror { MirrorCamera = camera, MirrorImage = picture });
        var fold = UiFactory.Button(frame, "MirrorButton", "Mirror", UiPalette.SkyBlueDark, LevelScreen.MirrorButtonSize, 30f);
        fold.RectTransform.SetAnchored(UiAnchor.Bottom, LevelScreen.MirrorButtonSize, new Vector2(0f, LevelScreen.MirrorButtonDrop));
        // Folded at the start: a second view of the town costs as much as the first on a
        // machine that draws in software. Unfolded, it is drawn one frame in four.
        void Show(bool shown)
        {
            mirror.SetVisible(shown);
            picture.SceneObject.SetActive(shown);
            screen.MirrorPictureBand.SetActive(shown);
            eye.SetActive(shown);
        }
        fold.OnClick.AddListener(() => Show(!mirror.Visible));
        Show(false);
    }

    private static SceneObject CutCamera(Scene scene, string name)
    {
        var camera = scene.CreateObject(name);
        camera.AddComponent(new Camera { FieldOfView = 50f, FarClipPlane = 260f, Depth = 1 });
        camera.SetActive(false);
        return camera;
    }

    /// <summary>The town's gate and barriers, given the animators the mission controller opens and closes.</summary>
    private static (SceneObject Gate3, SceneObject?[] Barrier1, SceneObject?[] Barrier2) Gates(SceneObject town)
    {
        var gate = town.Find("Gate")!;
        gate.AddComponent(new Animator { Controller = AnimatorPresets.Gate("open", "close") });
        // The barrier's arm points from its post across the road toward -X, so it lifts the other way
        // round, and all the way up: leaning over the road its thick pole would catch a coach's roof.
        SceneObject Barrier(string name)
        {
            var barrier = town.Find("Barriers/" + name)!;
            barrier.AddComponent(new Animator { Controller = AnimatorPresets.Gate(armAngle: -90f) });
            return barrier;
        }
        return (gate, [Barrier("Barrier1")], [Barrier("Barrier2")]);
    }

    private static void WireVoices(Scene scene, Game_Manager gm, LevelScreen screen)
    {
        var log = scene.Host.Log;
        var voices = scene.CreateObject("Voices");
        gm.AnnouncRing = voices.CreateChild("AnnouncRing").AddComponent(new AudioSource { Clip = VoiceLibrary.Chime, Volume = 0.7f });
        (AudioSource?[] Sources, SceneObject?[] Texts) Slots(string name, VoiceLine?[] lines, bool withText)
        {
            var sources = new AudioSource?[lines.Length];
            var texts = new SceneObject?[lines.Length];
            for (int n = 0; n < lines.Length; n++)
            {
                if (lines[n] is not { } line)
                {
                    continue;
                }
                sources[n] = voices.CreateChild($"{name}{n}").AddComponent(new AudioSource { Clip = VoiceLibrary.Get(line.Clip, log) });
                if (withText)
                {
                    texts[n] = screen.Subtitle($"{name}Text{n}", line.Subtitle);
                }
            }
            return (sources, texts);
        }
        (gm.Announcement, gm.AnnouncementText) = Slots("Announcement", LevelLines.Announcement, withText: true);
        (gm.Pick_Announcement, gm.Pick_AnnouncementText) = Slots("Pick_Announcement", LevelLines.PickAnnouncement, withText: true);
        (gm.Drop_Announcement, gm.Drop_AnnouncementText) = Slots("Drop_Announcement", LevelLines.DropAnnouncement, withText: true);
        (gm.MDrop_Voices, _) = Slots("MDrop_Voices", LevelLines.MidDropVoices, withText: false);
        (gm.EDrop_Voices, _) = Slots("EDrop_Voices", LevelLines.EndDropVoices, withText: false);
        voices.AddComponent(new CrashWords
        {
            Voice = gm.MDrop_Voices[6],
            Subtitle = gm.AnnouncementText[6]?.GetComponent<Text>(),
            WithPassengers = LevelLines.MidDropVoices[6],
            WithPassengersClip = gm.MDrop_Voices[6]?.Clip,
            Empty = LevelLines.CrashEmpty,
            EmptyClip = VoiceLibrary.Get(LevelLines.CrashEmpty.Clip, log),
        });
    }

    /// <summary>Metres from the road to the arrow over the bus: clear of the coach's roof.</summary>
    private const float ArrowHeight = 4.6f;

    /// <summary>A bright green arrow that floats over the bus, pointing along its forward (-Z).</summary>
    private static SceneObject TargetArrow(SceneObject bus, float height)
    {
        // Over the roof from the start, until there is a stop to point at.
        var arrow = bus.CreateChild("TargetArrow");
        arrow.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var mesh = new MeshBuilder();
        var green = GuideColours.For(bus.Scene.Host.Prefs).Arrow;
        const float half = 0.09f;
        // The shaft behind, the head in front, as one flat slab.
        mesh.AddBox(new Vector3(0f, 0f, 0.42f), new Vector3(0.42f, 2f * half, 0.84f), green);
        var tip = new Vector3(0f, 0f, -0.95f);
        var left = new Vector3(-0.62f, 0f, 0f);
        var right = new Vector3(0.62f, 0f, 0f);
        var up = new Vector3(0f, half, 0f);
        mesh.AddTriangle(left + up, tip + up, right + up, green);
        mesh.AddTriangle(right - up, tip - up, left - up, green);
        mesh.AddQuad(left - up, tip - up, tip + up, left + up, green);
        mesh.AddQuad(tip - up, right - up, right + up, tip + up, green);
        mesh.AddQuad(right - up, left - up, left + up, right + up, green);
        // Tipped up toward the chase camera behind and above, so it reads as an arrow, not a sliver.
        var shape = arrow.CreateChild("Shape");
        shape.AddComponent(new MeshRenderer { Mesh = mesh.ToMesh(), Material = new Material("TargetArrow", Color.White) });
        shape.Transform.LocalEulerAngles = new Vector3(35f, 0f, 0f);
        shape.Transform.LocalScale = new Vector3(1.7f);
        return arrow;
    }
}
