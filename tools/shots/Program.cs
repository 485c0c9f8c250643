using System.Numerics;
using Tallgrass.Desktop;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Game;
using Tallgrass.World;
using Tallgrass.World.Landscape;

// Screenshots of set-up moments of play (the camera behind a pine, the pad's prompts...), for looking at
// what a change did. Each shot is one process: `shots NAME OUT.png`; `shots` alone lists them.
var shots = new Dictionary<string, Shot>(StringComparer.Ordinal)
{
    ["behind"] = new(1, 150, (f, s) => { s.Input.SetKey(Key.W, f is > 5 and < 60); }),
    ["side"] = new(1, 150, (f, s) =>
    {
        if (f == 30) { s.Camera.recenter_rate = 0f; s.Camera.yaw = MathX.YawOf(s.Player.Transform.Forward) + 90f; s.Camera.pitch = 14f; }
    }),
    ["pine"] = new(1, 120, (f, s) => { if (f == 20) s.InFrontOf(PropKind.TreePine, 5f); }),
    ["keys"] = new(1, 120, (f, s) => { s.Input.SetKey(Key.W, f is > 5 and < 40); }),
    ["pad"] = new(1, 120, (f, s) =>
    {
        s.Input.GamepadPresent = true;
        s.Input.SetLeftStick(0f, f is > 5 and < 40 ? 1f : 0f);
    }),
    ["touch"] = new(1, 120, (f, s) => { if (f == 10) s.Input.MoveMouse(140, 590); }),
    ["carcass"] = new(1, 120, (f, s) => { if (f == 20) s.Facing("Carcass", 3f); }),
    ["trough"] = new(1, 120, (f, s) => { if (f == 20) s.Facing("Water trough", 3.5f); }),
    ["carry"] = new(1, 150, (f, s) => s.Carry(f, "Boar")),
    ["den"] = new(1, 120, (f, s) => { if (f == 20) s.FacingDen(9f); }),
    ["carry-zebra"] = new(1, 150, (f, s) => s.Carry(f, "Zebra")),
    ["carry-rat"] = new(1, 150, (f, s) =>
    {
        s.Carry(f, "Rat");
        if (f == 100) { s.Camera.recenter_rate = 0f; s.Camera.yaw = MathX.YawOf(s.Player.Transform.Forward) - 100f; s.Camera.pitch = 8f; s.Camera.targetDistance = 3.5f; }
    }),
    // Two side quests running on a level that starts with its herd: their zones and the herd on the radar.
    ["radar"] = new(5, 150, (f, s) =>
    {
        if (f != 20 || s.Quests is not { } q) return;
        q.SetQuest(0);
        q.SetQuest(1);
    }),
    // The guiding arrows: the mission's with its place behind the animal, the quest arrow of the free level.
    ["arrow-back"] = new(3, 150, (f, s) =>
    {
        if (f != 20) return;
        s.Player.Transform.Rotation = MathX.Euler(0f, MathX.YawOf(s.Player.Transform.Forward) + 180f, 0f);
        s.Camera.Snap();
    }),
    ["arrow-quest"] = new(0, 150, (f, s) =>
    {
        if (f == 20 && s.Quests is { } q) q.SetQuest(q.QuestsList.FindIndex(x => x.description == "Climb to the hilltop"));
    }),
    // Level 5 starts by the river with its herd: wade in across it, the herd behind, seen from the side.
    ["river"] = new(5, 330, (f, s) =>
    {
        if (f == 20) s.BeforeRiver(7f);
        s.Input.SetKey(Key.W, f is > 30 and < 175);
        if (f == 200) { s.Camera.recenter_rate = 0f; s.Camera.yaw = MathX.YawOf(s.Player.Transform.Forward) + 150f; s.Camera.pitch = 16f; }
    }),
    // The dragged side of a big body (its legs lie away from the carrier).
    ["carry-zebra-side"] = new(1, 150, (f, s) =>
    {
        s.Carry(f, "Zebra");
        if (f == 100) { s.Camera.recenter_rate = 0f; s.Camera.yaw = MathX.YawOf(s.Player.Transform.Forward) - 110f; s.Camera.pitch = 14f; }
    }),
    // The herd beside the cat at level 5's start, and the tame / breed key pressed with no child slot free.
    ["breed-ask"] = new(5, 110, (f, s) => { s.Input.SetKey(Key.T, f is 80 or 81); }),
    // The herd's order wheel on a pad: the left trigger held, the right stick down at "stay".
    ["herd-wheel"] = new(16, 90, (f, s) =>
    {
        // The tool starts without the game's settings: the wheel's button is the game's own default.
        if (f == 1) Input.Current!.Bindings.CopyFrom(GameActions.Defaults());
        s.Input.GamepadPresent = true;
        s.Input.SetPadButton(GamepadButton.LeftTrigger, f > 40);
        s.Input.SetPadAxis(GamepadAxis.RightY, f > 55 ? -1f : 0f);
    }),
    // The base's yard on level 1: hunting along the outside of its fence (the view stays close), walked in
    // through the gate (the high view), and out again turning along the fence (close again).
    ["base-fence"] = new(1, 170, (f, s) =>
    {
        if (f == 20) s.NearBase(yard => yard.Radius + 2.5f, 90f, facingIn: true);
        s.Input.SetKey(Key.W, f > 25);
        s.Input.SetKey(Key.D, f > 70);
    }),
    ["base-yard"] = new(1, 200, (f, s) =>
    {
        if (f == 20) s.NearBase(yard => yard.Radius + 5f, 0f, facingIn: true);
        s.Input.SetKey(Key.W, f > 25 && s.FromBase() > 11f);
    }),
    ["base-leave"] = new(1, 200, (f, s) =>
    {
        if (f == 20) s.NearBase(_ => 14f, 0f, facingIn: false);
        s.Input.SetKey(Key.W, f > 60);
        s.Input.SetKey(Key.D, f > 60 && s.FromBase() > s.Base.Radius - 0.2f);
    }),
    // Every spawned kind three times over, seen from above the row: its parts in front, its far form behind,
    // its coarsest at the back (each level forced, whatever the distance).
    ["far-forms"] = new(1, 40, (f, s) => { if (f == 20) s.FarForms(0); }),
    ["far-forms-2"] = new(1, 40, (f, s) => { if (f == 20) s.FarForms(1); }),
    ["carry-side"] = new(1, 150, (f, s) =>
    {
        s.Carry(f, "Boar");
        if (f == 100) { s.Camera.recenter_rate = 0f; s.Camera.yaw = MathX.YawOf(s.Player.Transform.Forward) + 90f; s.Camera.pitch = 10f; }
    }),
};

if (args.Length < 2 || !shots.TryGetValue(args[0], out var shot))
{
    Console.Error.WriteLine($"usage: shots NAME OUT.png   (names: {string.Join(", ", shots.Keys)})");
    return 2;
}
string profile = Path.Combine(Path.GetTempPath(), "tallgrass-shots-" + Environment.ProcessId);
using (var rt = new Runtime())
{
    Log.Configure(profile, console: false);
    // As the game starts a run (the level rules, the seed, the store, the scenes), on the shot's level.
    GameBoot.Start(rt, new LaunchSettings { Level = shot.Level, Seed = 12345 }, new PreferenceStore(Path.Combine(profile, PreferenceStore.FileName)));
    StaticData.Init();
    StaticData.TutorialCompleted = true; // no tutorial pause over the picture
    var input = new ScriptedInput();
    Input.Install(rt, input);
    using var window = DesktopWindow.Open(new DesktopSettings { ScreenshotPath = Path.GetFullPath(args[1]), Frames = shot.Frames, NoSound = true, ProfileDir = profile });
    if (window == null) { Console.Error.WriteLine("shots: no window (no display?)"); return 1; }
    rt.Scenes.LoadNow(WorldScenes.Game);
    var stage = new Stage(rt, input);
    int code = window.Run(rt, (i, _) => shot.Step(i, stage));
    Log.Close();
    try { Directory.Delete(profile, true); } catch (IOException) { }
    return code;
}

sealed record Shot(int Level, int Frames, Action<int, Stage> Step);

sealed class Stage(Runtime rt, ScriptedInput input)
{
    public ScriptedInput Input => input;
    public PlayerController Player => PlayerController.Instance!;
    public FollowCamera Camera => rt.ActiveScene.FindFirst<FollowCamera>()!;
    public TaskGiverController? Quests => rt.ActiveScene.FindFirst<TaskGiverController>();

    NPCBehaviour? prey;

    // A body of a kind killed in front of the animal, then picked up.
    public void Carry(int frame, string kind)
    {
        if (frame == 20)
        {
            prey = MonoPull.Instance.Pop(kind).GetComponent<NPCBehaviour>()!;
            prey.Transform.Position = Player.position + Player.Transform.Forward * 1.8f;
            prey.GetComponent<Tallgrass.Engine.Physics.RigidBody>()?.Teleport(prey.Transform.Position);
        }
        if (frame == 30) prey!.TakeDamage(100000);
        if (frame == 90)
        {
            if (!Player.linked_ojects.Contains(prey!)) Player.linked_ojects.Add(prey!);
            Player.Grap();
        }
    }

    public void FarForms(int half)
    {
        var map = WorldMap.Shared;
        var at = Player.position;
        var fwd = Vector3.Normalize(MathX.Flat(Player.Transform.Forward));
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var all = Tallgrass.World.Content.AnimalTable.Spawned.Select(k => k.Key).ToList();
        var kinds = all.Skip(half * ((all.Count + 1) / 2)).Take((all.Count + 1) / 2).ToList();
        float x = -(kinds.Count - 1) * 1.8f;
        foreach (var kind in kinds)
        {
            for (int level = 0; level < 3; level++)
            {
                var npc = MonoPull.Instance.Pop(kind).GetComponent<NPCBehaviour>()!;
                var p = map.GroundPoint(at.X + fwd.X * (8f + level * 3.5f) + right.X * x, at.Z + fwd.Z * (8f + level * 3.5f) + right.Z * x);
                npc.Transform.Position = p;
                npc.Transform.Rotation = MathX.LookRotation(right);
                npc.GetComponent<Tallgrass.Engine.Physics.RigidBody>()?.Teleport(p);
                if (npc.Object.GetComponentInChildren<Tallgrass.Engine.Rendering.LodGroup>() is { } lod) lod.Forced = level;
            }
            x += 3.6f;
        }
        Time.TimeScale = 0f;
        Camera.Enabled = false;
        var cam = Tallgrass.Engine.Rendering.Camera.Main!;
        var middle = at + fwd * 11f;
        cam.Transform.Position = middle - fwd * 17f + Vector3.UnitY * 6f;
        cam.Transform.LookAt(middle);
    }

    // Puts the animal a few metres from the nearest prop of a kind, facing away from it: the camera looks through it.
    public void InFrontOf(PropKind kind, float metres)
    {
        var map = WorldMap.Shared;
        var at = Player.position;
        var prop = map.Props.Where(p => p.Kind == kind).OrderBy(p => Vector3.DistanceSquared(p.Position, at)).First();
        var away = Vector3.Normalize(MathX.Flat(at - prop.Position));
        Place(map, prop.Position + away * metres, away);
    }

    public BaseArea Base => WorldMap.Shared.Base;

    /// <summary>Metres from the base yard's centre, on the ground.</summary>
    public float FromBase() => Vector2.Distance(new(Player.position.X, Player.position.Z), new(Base.Center.X, Base.Center.Z));

    // Puts the animal some metres from the base yard's centre, at an angle from its gate, facing in or out.
    public void NearBase(Func<BaseArea, float> metres, float fromGate, bool facingIn)
    {
        var yard = Base;
        float yaw = (yard.GateYaw + fromGate) * MathX.Deg2Rad;
        var outward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        Place(WorldMap.Shared, yard.Center + outward * metres(yard), facingIn ? -outward : outward);
    }

    // Puts the animal a few metres from a named object of the scene, facing it.
    public void Facing(string name, float metres)
    {
        var map = WorldMap.Shared;
        var target = rt.ActiveScene.FindAll<Food>(includeInactive: false)
            .Where(f => f.Object.Name == name).OrderBy(f => Vector3.DistanceSquared(f.Transform.Position, Player.position)).First();
        var towards = Vector3.Normalize(MathX.Flat(target.Transform.Position - Player.position));
        Place(map, target.Transform.Position - towards * metres, towards);
    }

    // A few metres short of the river's bank, facing across it.
    public void BeforeRiver(float metres)
    {
        var map = WorldMap.Shared;
        var at = Player.position;
        var river = map.Waters.Where(w => w.IsRiver).OrderBy(w => Vector3.DistanceSquared(w.Center, at)).First();
        var across = Vector3.Normalize(MathX.Flat(river.Center - at));
        Place(map, river.Center - across * (WorldMap.RiverHalfWidth + metres), across);
    }

    // In front of the nearest den's open side, facing into it.
    public void FacingDen(float metres)
    {
        var map = WorldMap.Shared;
        var den = map.Dens.OrderBy(d => Vector3.DistanceSquared(d.Center, Player.position)).First();
        var open = new Vector3(MathF.Sin(den.Yaw * MathX.Deg2Rad), 0f, MathF.Cos(den.Yaw * MathX.Deg2Rad));
        Place(map, den.Center + open * metres, -open);
    }

    void Place(WorldMap map, Vector3 p, Vector3 facing)
    {
        var ground = map.GroundPoint(p.X, p.Z);
        Player.Transform.Position = ground + Vector3.UnitY * 0.1f;
        Player.Transform.Rotation = MathX.LookRotation(facing);
        Player.rb?.Teleport(Player.Transform.Position);
        Camera.Snap();
    }
}
