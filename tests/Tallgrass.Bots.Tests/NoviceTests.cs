/*
 * Checks the novice player model in a loaded game scene, in whole app runs whose reports are
 * compared, and as a bare NoviceMind and NoviceHands facing a TestSight that the test fills in.
 * The mission word table is checked on its own against the content. In the bare tests the test is
 * the clock: it advances sight.Now, ticks the mind when that is due, runs the hands every frame
 * and then reads the keys they left on the ScriptedInput. Fixed random seeds make those runs
 * repeat.
 */
using Tallgrass.Bots.Novice;
using Tallgrass.Engine.Physics;
using Tallgrass.World;
using Tallgrass.World.Content;
using Tallgrass.World.Landscape;

namespace Tallgrass.Bots.Tests;

/// <summary>The player model in the real game scene: what it can see, what it knows, and that it plays only through the keys.</summary>
public class NoviceTests() : BotTest(BotStandIn.Novice)
{
    /// <summary>
    /// Handed to LoadGame by Start. The test framework builds a new instance of the class for each
    /// test, so no held key carries over.
    /// </summary>
    readonly ScriptedInput keys = new();

    /// <summary>
    /// Loads the level and steps three times before looking the bot up; the mind is asserted here,
    /// so callers may use it without a check of their own.
    /// </summary>
    NoviceBot Start(int level = 1)
    {
        LoadGame(level, animals: true, keys: keys);
        Step(3);
        var bot = rt.ActiveScene.FindFirst<NoviceBot>();
        Assert.NotNull(bot);
        Assert.NotNull(bot!.mind);
        return bot;
    }

    /// <summary>Every animal but one is put away; that one stands broadside in front of the camera.</summary>
    NPCBehaviour OneAnimalAhead(float distance)
    {
        NPCBehaviour? keep = null;
        foreach (var n in rt.ActiveScene.FindAll<NPCBehaviour>())
        {
            // The first living zebra is kept. Once keep is set, further zebras fail this test and
            // are put away with the other animals.
            if (keep == null && !n.Dead && n.Object.Name.StartsWith("Zebra", StringComparison.Ordinal)) { keep = n; continue; }
            n.Object.SetActive(false);
        }
        Assert.NotNull(keep);
        PlaceAhead(keep!, distance);
        return keep!;
    }

    /// <summary>
    /// Measures the distance from the player, along the camera's heading. The heading is flattened
    /// and normalised so a tilted camera does not shorten it, and the height comes from the map so
    /// the animal stands on the ground. The spot depends on player and camera at the moment of the
    /// call, so callers repeat it after stepping.
    /// </summary>
    void PlaceAhead(NPCBehaviour n, float distance)
    {
        var cam = rt.ActiveScene.FindFirst<FollowCamera>()!.Transform;
        var ahead = MathX.NormalizeOrZero(MathX.Flat(cam.Forward));
        var at = PlayerController.Instance!.position + ahead * distance;
        at.Y = WorldMap.Shared.HeightAt(at.X, at.Z);
        n.position = at;
        n.mobility = 0f;
    }

    // The zebra is the only animal left out: any animal in view is it.
    static bool SeesAnAnimal(ScreenEyes eyes)
    {
        foreach (var s in eyes.InView)
            if (s.What == Seen.Animal) return true;
        return false;
    }

    [Fact]
    public void An_animal_behind_a_rock_is_not_seen_and_the_novice_does_not_go_for_it()
    {
        var bot = Start();
        var zebra = OneAnimalAhead(14f);
        MainConroller.Instance!.task_controller!.task_box!.SetText("Hunt 2 zebras");
        Step();
        PlaceAhead(zebra, 14f);
        Step();
        // Looks again by hand, so the answer is about the zebra where it has just been put.
        bot.eyes!.Look();
        Assert.True(SeesAnAnimal(bot.eyes), "the zebra in the open is seen");

        // A rock between: the same zebra, the same place, out of sight.
        var player = PlayerController.Instance!.position;
        var rock = new SceneObject("Rock", rt.ActiveScene) { Layer = WorldLayers.Props };
        // Six tenths of the way to the zebra: about 8.4 m from the player and 5.6 m short of the
        // animal.
        rock.Transform.Position = Vector3.Lerp(player, zebra.position, 0.6f) + new Vector3(0f, 1f, 0f);
        // Turned to the line from player to zebra, so the box's 14 m width lies across the view
        // and its 1.5 m depth along it.
        rock.Transform.Rotation = MathX.Euler(0f, MathX.YawOf(zebra.position - player), 0f);
        var box = rock.AddComponent<BoxCollider>();
        box.Size = new Vector3(14f, 8f, 1.5f);
        Step();
        // The zebra was seen in the open a moment ago. Without this, that memory could start a
        // chase and would spoil the last assertion, which expects no zebra to be remembered.
        bot.mind!.Memory.Clear();
        PlaceAhead(zebra, 14f);
        for (int i = 0; i < 90; i++)
        {
            // Put back each frame, because the novice keeps playing and its own movement changes
            // where 14 m ahead is.
            PlaceAhead(zebra, 14f);
            Step();
            Assert.False(SeesAnAnimal(bot.eyes), $"seen through the rock at frame {i}");
            Assert.NotEqual("chase", bot.mind.Doing);
        }
        Assert.False(bot.mind.Memory.Nearest(Seen.Animal, "Zebra", player, out _));
    }

    [Fact]
    public void With_the_mission_box_hidden_the_novice_does_not_know_the_mission()
    {
        var bot = Start();
        Step(30);
        var level1 = MissionWords.Read(LevelsTable.Get(1).Mission!.Text);
        // Guards the next assertion: if the level's text read as nothing, a novice that understood
        // nothing would match it.
        Assert.NotEqual(Act.None, level1.Act);
        Assert.Equal(level1, bot.mind!.Understood);

        var box = MainConroller.Instance!.task_controller!.task_box!;
        box.Object.SetActive(false);
        Step(30);
        Assert.Null(bot.eyes!.MissionText);
        // A hidden box takes the mission away, unlike an unhelpful text in a visible box, which
        // leaves the earlier mission standing.
        Assert.Equal(Act.None, bot.mind.Understood.Act);
        Assert.Equal("wander", bot.mind.Doing);
    }

    [Fact]
    public void A_notice_in_the_mission_box_does_not_make_it_forget_the_mission()
    {
        var bot = Start();
        var box = MainConroller.Instance!.task_controller!.task_box!;
        box.SetText("Hunt 2 zebras");
        Step(30);
        // The notice names an animal too, so the test would catch a reader that swapped the zebra
        // hunt for boars.
        box.SetText("Only boars count for this mission");
        Step(30);
        Assert.Equal((Act.Hunt, "Zebra"), (bot.mind!.Understood.Act, bot.mind.Understood.Kind));
        Assert.Equal("Hunt 2 zebras", bot.mind.MissionActedOn);
    }

    [Fact]
    public void Without_its_keys_the_novice_does_nothing()
    {
        var bot = Start();
        var pc = PlayerController.Instance!;
        var start = pc.position;
        Seconds(6f);
        // Shows that the novice does move when its keys are connected; otherwise standing still
        // later would prove nothing.
        Assert.True(Vector3.Distance(start, pc.position) > 2f, "with its keys it moves");

        // Another input source takes over: the novice's keys reach nothing, and nothing else of it acts.
        Input.Install(rt, new ScriptedInput());
        // Lets movement begun under the old keys run out before the resting position is taken.
        Seconds(0.5f);
        var still = pc.position;
        int attacks = GameEvents.attacks, eaten = GameEvents.eaten;
        Seconds(8f);
        Assert.True(Vector3.Distance(MathX.Flat(still), MathX.Flat(pc.position)) < 1f, $"moved {Vector3.Distance(still, pc.position):F1} m without its keys");
        Assert.Equal(attacks, GameEvents.attacks);
        Assert.Equal(eaten, GameEvents.eaten);
        // The mind still has something it is doing; only its way to act is gone.
        Assert.NotEqual("", bot.mind!.Doing);
    }

    [Fact]
    public void The_novice_acts_on_the_mission_box_as_drawn_and_keeps_its_tally()
    {
        var bot = Start();
        Seconds(20f);
        // The run's record must hold the very text in the box, not just the same meaning.
        Assert.Equal(MainConroller.Instance!.task_controller!.task_box!.task!.Text, bot.run.MissionActedOn);
        Assert.True(bot.run.TimeIn.Count > 0);
    }
}

/// <summary>The word table against every text the game can show, and a few readings that matter.</summary>
public class MissionWordsTests
{
    [Fact]
    public void Every_mission_and_quest_text_in_the_content_is_understood()
    {
        // Levels without a mission are left out, and the quest texts are added to the same list.
        var texts = LevelsTable.All.Where(l => l.Mission != null).Select(l => l.Mission!.Text)
            .Concat(QuestsTable.Table.Quests.Select(q => q.Text)).ToList();
        Assert.NotEmpty(texts);
        // Gathers the failures first, so one run names every text that needs a word.
        var unread = texts.Where(t => MissionWords.Read(t).Act == Act.None).ToList();
        Assert.True(unread.Count == 0, "no word of the table in: " + string.Join(" | ", unread));
    }

    [Fact]
    public void Every_species_a_text_may_name_has_a_word()
    {
        var words = MissionWords.Kinds.Select(k => k.Kind).ToHashSet();
        // Mission and quest keys need not be species. Keys that are empty or unknown to the animal
        // table are dropped, and the rest must have a word.
        var named = LevelsTable.All.Select(l => l.Mission?.Key).Concat(QuestsTable.Table.Quests.Select(q => q.Key))
            .Where(k => !string.IsNullOrEmpty(k) && AnimalTable.Find(k!) != null);
        Assert.All(named, k => Assert.Contains(k!, words));
    }

    /// <summary>
    /// Each row gives the act, kind and place expected. "Carry a kill" is Carry, not Hunt;
    /// "hunters" is Lion beside "pride" but Human beside "people with guns". A text naming no
    /// animal gives an empty kind. A place the table cannot name, such as the wallow, gives
    /// Unknown, while no place at all gives Anywhere, and the red flag wins over the arrow.
    /// </summary>
    [Theory]
    [InlineData("Catch and eat 3 mice in the meadow by the red flag", Act.Eat, "Mouse", Place.RedFlag)]
    [InlineData("The great chase: kill 4 zebras", Act.Hunt, "Zebra", Place.Anywhere)]
    [InlineData("Carry a kill back to the base before time runs out", Act.Carry, "", Place.Base)]
    [InlineData("Kill 4 of the pride's hunters", Act.Hunt, "Lion", Place.Anywhere)]
    [InlineData("People with guns in the valley: drive off 4 hunters", Act.Hunt, "Human", Place.Anywhere)]
    [InlineData("Night falls: find a den and sleep", Act.Sleep, "", Place.Den)]
    [InlineData("Find the river ford: follow the arrow", Act.Reach, "", Place.Arrow)]
    [InlineData("Eat two good meals", Act.Eat, "", Place.Anywhere)]
    [InlineData("Hunt 3 boars at the wallow with your companions", Act.Hunt, "Boar", Place.Unknown)]
    [InlineData("Walk to the red flag: turn the view and follow the arrow", Act.Reach, "", Place.RedFlag)]
    [InlineData("Eat 2 meals: two zebra carcasses lie ahead", Act.Eat, "Zebra", Place.Anywhere)]
    public void Texts_read_as_a_person_reads_them(string text, Act act, string kind, Place place)
    {
        var r = MissionWords.Read(text);
        Assert.Equal((act, kind, place), (r.Act, r.Kind, r.Place));
    }

    [Fact]
    public void A_text_without_a_word_of_the_table_says_nothing()
    {
        Assert.Equal(Reading.Nothing, MissionWords.Read("Have a nice day"));
        Assert.Equal(Reading.Nothing, MissionWords.Read(null));
    }
}

/// <summary>Two novice runs of one seed, through the app as the command line starts it.</summary>
public class NoviceRepeatTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance, so tests running side by side do not meet on the same
    /// profile lock.
    /// </summary>
    readonly string profile = Path.Combine(Path.GetTempPath(), "tallgrass-novice-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Launch.Bot = false;
        // Also covers a folder that was never made, as in the test that only parses options:
        // DirectoryNotFoundException is an IOException.
        try { Directory.Delete(profile, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Gives each run a profile folder of its own, so progress saved by the first cannot alter the
    /// second. The 2400 headless frames of 1/60 s are 40 s of game time.
    /// </summary>
    string Run(string name, int seed)
    {
        string dir = Path.Combine(profile, name), report = Path.Combine(profile, name + ".json");
        var o = Options.Parse(["--headless", "--bot", "novice", "--level", "1", "--frames", "2400", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--profile", dir, "--report", report], out var error);
        Assert.Null(error);
        // Exit 0 rules out a refused command line (2), a failed save (3) and an internal error
        // (4).
        Assert.Equal(0, GameApp.Run(o!));
        // The report is built with wall time and allocation figures, which can differ between
        // equal runs, so the comparison is made without the machine's figures.
        return RunReport.WithoutMachineFigures(File.ReadAllText(report));
    }

    [Fact]
    public void The_same_seed_gives_the_same_report()
    {
        string a = Run("a", 3), b = Run("b", 3);
        Assert.Contains("\"kind\": \"novice\"", a);
        Assert.Equal(a, b);
    }

    [Fact]
    public void Plain_bot_is_still_the_scripted_one_and_a_wrong_kind_is_refused()
    {
        // The option that follows is not swallowed as the bot's kind.
        Assert.Equal(BotStandIn.Scripted, Options.Parse(["--bot", "--headless"], out _)!.Bot);
        Assert.Equal(BotStandIn.Novice, Options.Parse(["--bot", "novice"], out _)!.Bot);
        Assert.Null(Options.Parse(["--bot", "expert"], out var error));
        Assert.Contains("--bot", error);
    }
}

/// <summary>A screen for the mind alone: one thing in view where the test puts it, the prompts the test shows.</summary>
sealed class TestSight : IPerception
{
    /// <summary>
    /// The clock in seconds, moved on only by the test's own loop.
    /// </summary>
    public float Now { get; set; }
    public float Health => 1f;
    public float Food => 1f;
    public float Energy => 1f;
    public string? MissionText { get; set; }
    public string MissionCount => "";
    public string Message => "";
    public string Clock => "";
    public readonly HashSet<string> Prompts = new(StringComparer.Ordinal);
    public bool Prompt(string caption) => Prompts.Contains(caption);
    /// <summary>
    /// A default span is empty: there are no buttons, and likewise no radar marks or quests below.
    /// </summary>
    public ReadOnlySpan<ScreenButton> Buttons => default;
    public ReadOnlySpan<RadarMark> Radar => default;
    public Sighting[] Things = [];
    public ReadOnlySpan<Sighting> InView => Things;
    public ReadOnlySpan<string> Quests => default;
    public Vector3 Arrow => Vector3.Zero;
    public Vector3 Self { get; set; }
    public float SelfYaw => 0f;
    public float CameraYaw => 0f;
    public bool Carrying => false;
    public bool Hurt => false;
    public bool Playing => true;
    public bool LookingForSmall { get; set; }

    /// <summary>
    /// Replaces whatever was in view. The Id stays 7, so repeated calls show one animal that has
    /// moved, not several. The position is counted from the origin, so it agrees with the distance
    /// only while Self stays there, as it does in the stalking test.
    /// </summary>
    public void Put(float ahead, string species) => Things =
    [
        new Sighting { Id = 7, What = Seen.Animal, Species = species, At = new Vector3(0f, 0f, ahead), Distance = ahead, Pixels = 12f, Tiny = true },
    ];
}

/// <summary>How the novice goes about small prey, on a screen the test draws: stalked and pounced on, or charged.</summary>
public class NoviceStalkTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sent_after_a_mouse_it_creeps_up_crouched_and_pounces_once_the_ring_is_on_it_unless_it_charges(bool charges)
    {
        var keys = new ScriptedInput();
        var sight = new TestSight { MissionText = "Catch and eat a mouse" };
        var random = new Random(3);
        var hands = new NoviceHands(keys, random);
        var mind = new NoviceMind(sight, hands, random) { Charges = charges };
        // These latch: each turns true if its key was down in any frame so far, and stays true
        // across calls of Run.
        bool crouched = false, pounced = false, bit = false, ahead = false;
        void Run(float seconds)
        {
            // The end is reckoned from the current time, so successive calls carry on one
            // timeline. The mind thinks only when due, but the hands run every frame, and the keys
            // are read after both.
            for (float end = sight.Now + seconds; sight.Now < end; sight.Now += 1f / 60f)
            {
                if (mind.Due(sight.Now)) mind.Tick(sight.Now);
                hands.Frame(sight.Now);
                crouched |= keys.IsKeyDown(Key.LeftControl);
                pounced |= keys.IsKeyDown(Key.Space);
                bit |= keys.IsKeyDown(Key.J);
                ahead |= keys.IsKeyDown(Key.W);
            }
        }

        // Something small 10 m off, too small to tell: it is looked at.
        sight.Put(10f, "");
        Run(2f);
        Assert.True(sight.LookingForSmall, "sent after mice, it looks out for small things");
        Assert.True(ahead, "it goes towards it");
        // The stalker must have crouched by now and the charger must not have; the same pattern
        // serves for the pounce below.
        Assert.Equal(!charges, crouched);
        // Near, the ring's label names it and the Attack prompt is up.
        sight.Put(4f, "Mouse");
        sight.Prompts.Add("Attack");
        Run(1.5f);
        Assert.Equal(!charges, crouched);
        Assert.Equal(!charges, pounced);
        Assert.False(bit, "a bite from 4 m off reaches nothing a person would try");
        // The mouse dashes off: a stalker lets the crouch go and sprints after it.
        if (charges) return;
        crouched = false;
        sight.Prompts.Clear();
        // Seven places from 4 m to 8.2 m, each held for 0.1 s: the mouse runs at about 7 m/s.
        for (int i = 0; i < 7; i++) { sight.Put(4f + i * 0.7f, "Mouse"); Run(0.1f); }
        // Reads the key as it is held at the end, not a latch, since what counts is the state
        // after the mouse has bolted.
        Assert.True(keys.IsKeyDown(Key.LeftShift), "no sprint after a mouse that bolted");
        Assert.False(keys.IsKeyDown(Key.LeftControl), "still crouching after a mouse that bolted");
    }
}

/// <summary>How the novice looks for mice it has not seen yet, on a drawn screen where its animal walks the way the keys say.</summary>
public class NoviceSearchTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sent_after_a_mouse_it_sees_nowhere_it_keeps_walking_a_loop_and_goes_back_where_it_glimpsed_one(bool charges)
    {
        var keys = new ScriptedInput();
        var sight = new TestSight { MissionText = "Catch and eat a mouse" };
        var random = new Random(5);
        var hands = new NoviceHands(keys, random);
        var mind = new NoviceMind(sight, hands, random) { Charges = charges };
        int frames = 0, still = 0, crouched = 0;
        float farthest = 0f, walked = 0f;
        // Closes the circle the stalking test leaves open: the direction the hands hold moves
        // Self, which the mind sees at its next tick.
        void Run(float seconds)
        {
            for (float end = sight.Now + seconds; sight.Now < end; sight.Now += 1f / 60f)
            {
                if (mind.Due(sight.Now)) mind.Tick(sight.Now);
                hands.Frame(sight.Now);
                frames++;
                // NaN means no direction is held. Such a frame counts as still, moves nothing and
                // is left out of the crouch count.
                if (float.IsNaN(hands.Holding)) { still++; continue; }
                if (keys.IsKeyDown(Key.LeftControl)) crouched++;
                // The camera looks north: the way held is the way on the ground, walked at 2 m/s.
                float a = hands.Holding * MathX.Deg2Rad;
                // Holding is in degrees from north: 0 adds to Z and 90 adds to X, about 0.033 m a
                // frame.
                sight.Self += new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * (2f / 60f);
                walked += 2f / 60f;
                farthest = MathF.Max(farthest, MathX.Flat(sight.Self).Length());
            }
        }

        Run(60f);
        Assert.True(still < 60, $"stood still {still} frames of {frames} with nothing to go on");
        Assert.True(farthest > 12f, $"never got further than {farthest:F1} m from where it began");
        // A straight walk would end as far off as the distance walked. After 60 s that is up to
        // 120 m, so the novice must finish within about half of it.
        Assert.True(MathX.Flat(sight.Self).Length() < walked * 0.5f, "ran off in a straight line instead of looping round");
        // The stalker crouches in every frame in which it moves, the charger in none.
        Assert.Equal(charges ? 0 : frames - still, crouched);

        // Something mouse-sized shows 25 m to the east for a moment and is gone: it goes there, long after its own memory
        // of the animal has faded.
        var glimpse = sight.Self + new Vector3(25f, 0f, 0f);
        sight.Things = [new Sighting { Id = 9, What = Seen.Animal, Species = "", At = glimpse, Distance = 25f, Pixels = 9f, Tiny = true }];
        Run(0.3f);
        // Nothing is in view from here on, so only what the mind kept of the glimpse can lead it
        // there.
        sight.Things = [];
        float nearest = float.MaxValue;
        // Allows 20 s for a walk of 25 m, which takes 12.5 s at 2 m/s. The nearest approach
        // counts, so walking on past the spot does no harm.
        for (int i = 0; i < 200; i++) { Run(0.1f); nearest = MathF.Min(nearest, Vector3.Distance(MathX.Flat(sight.Self), MathX.Flat(glimpse))); }
        Assert.True(nearest < 3f, $"came no nearer than {nearest:F1} m to where the small thing showed");
    }
}

