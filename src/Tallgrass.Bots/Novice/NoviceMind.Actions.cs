namespace Tallgrass.Bots.Novice;

/// <summary>How the novice goes about what it wants: chasing and biting, getting to a body, finding a place, looking round.</summary>
public sealed partial class NoviceMind
{
    int chaseId, approachId, peekId;
    float chaseSince, approachSince, peekSince;

    /// <summary>Hunts the kind ("" any it dares); with <paramref name="eat"/>, eats what it killed.</summary>
    bool Hunt(string kind, bool eat)
    {
        var e = eyes;
        if (eat)
        {
            if (!e.Carrying && EatHere()) return true;
            if (memory.Nearest(Seen.Body, kind, e.Self, out var body, ignored) && Distance(body.At) < 40f)
            {
                Doing = "to body";
                Approach(body, grab: false);
                return true;
            }
        }
        if (e.Carrying) { Press(Key.G); return false; }
        if (memory.Nearest(Seen.Animal, kind, e.Self, out var prey, ignored, smallOnly: kind.Length == 0)) return Chase(prey);
        // Something small over there that might be it (mouse-sized, when mice are what it is after): go and have a look.
        if (kind.Length > 0 && memory.Nearest(Seen.Animal, "", e.Self, out var unknown, notIt, tinyOnly: IsSmallPrey(kind)) && unknown.Species.Length == 0 && !unknown.Big)
        {
            if (peekId != unknown.Id) { peekId = unknown.Id; peekSince = e.Now; }
            if (e.Now - peekSince < 10f)
            {
                Doing = "take a look";
                // Something small that may be the prey: a stalker creeps up on it, not to scare it off.
                crouch = !Charges && Distance(unknown.At) < StalkDistance;
                GoTo(unknown.At, 1.5f);
                return true;
            }
            // Only the looking is given up: should it turn out to be the prey after all, it is chased.
            notIt.Add(unknown.Id, 30f);
        }
        return GoToPlace("search") || IsSmallPrey(kind) && SearchForSmall();
    }

    bool Chase(in SightMemory.Entry prey)
    {
        var e = eyes;
        if (chaseId != prey.Id) { chaseId = prey.Id; chaseSince = e.Now; preyAt = prey.At; preySeenAt = prey.SeenAt; preySpeed = 0f; }
        if (e.Now - chaseSince > ChasePatience)
        {
            // Given up: that one is too quick, or somewhere it cannot get.
            ignored.Add(prey.Id, 30f);
            chaseId = 0;
            return false;
        }
        Doing = "chase";
        float d = Distance(prey.At);
        bool bolted = Bolting(prey);
        if (!Charges && !prey.Big && !bolted && d < StalkDistance)
        {
            // Low and slow until the bite's mark is on it: then still, and leap.
            Doing = "stalk";
            crouch = true;
            if (d < PounceDistance && e.Prompt("Attack"))
            {
                StopMoving();
                Press(Key.Space, bite: true);
                return true;
            }
            GoTo(prey.At, 0.5f);
            return true;
        }
        // It saw the cat and runs: the last metres flat out.
        if (!Charges && bolted && d < 10f) sprint = true;
        if (d < BiteDistance && e.Prompt("Attack")) Press(Key.J, bite: true);
        GoTo(prey.At, 0.8f);
        return true;
    }

    Vector3 preyAt;
    float preySeenAt, preySpeed;

    /// <summary>Whether the chased animal dashes: it moved faster than a walk between two sightings (as judged).</summary>
    bool Bolting(in SightMemory.Entry prey)
    {
        float dt = prey.SeenAt - preySeenAt;
        if (dt >= 0.15f)
        {
            preySpeed = Vector3.Distance(MathX.Flat(prey.At), MathX.Flat(preyAt)) / dt;
            preyAt = prey.At;
            preySeenAt = prey.SeenAt;
        }
        return preySpeed > BoltSpeed;
    }

    /// <summary>Faster than any small animal walks, slower than any dash.</summary>
    const float BoltSpeed = 3.5f;

    /// <summary>Walks onto a body or a bush and eats (or grabs) it once the button shows; gives up after a while.</summary>
    void Approach(in SightMemory.Entry thing, bool grab)
    {
        var e = eyes;
        if (approachId != thing.Id) { approachId = thing.Id; approachSince = e.Now; }
        if (e.Now - approachSince > 15f) { ignored.Add(thing.Id, 40f); approachId = 0; return; }
        if (!grab && EatHere()) return;
        if (grab && Distance(thing.At) < 1.8f) { StopMoving(); Press(Key.G); return; }
        GoTo(thing.At, 0.5f);
    }

    int eatLooks;
    float eatFood, eatBlockedUntil;
    string eatCount = "";

    /// <summary>
    /// Eats what the Eat button offers; when the bar and the mission box do not move for a few seconds of trying,
    /// it stops trying here for a while (a person sees nothing happen and walks on).
    /// </summary>
    bool EatHere()
    {
        var e = eyes;
        if (!e.Prompt("Eat") || e.Now < eatBlockedUntil) return false;
        if (e.Food > eatFood + 0.005f || e.MissionCount != eatCount) eatLooks = 0;
        eatFood = e.Food;
        eatCount = e.MissionCount;
        if (++eatLooks > 40)
        {
            eatLooks = 0;
            eatBlockedUntil = e.Now + 10f;
            return false;
        }
        Doing = "eat";
        StopMoving();
        Press(Key.E);
        return true;
    }

    bool DrinkForMission()
    {
        if (memory.Nearest(Seen.Water, "", eyes.Self, out var water)) return Drink(water.At);
        if (RadarMark("W", out var w)) return Drink(w);
        return GoToPlace("look for water");
    }

    bool SleepAtDen()
    {
        if (eyes.Prompt("Sleep")) { Doing = "sleep"; StopMoving(); Press(Key.Z); return true; }
        if (memory.Nearest(Seen.Den, "", eyes.Self, out var den)) { Doing = "to den"; GoTo(den.At, 0f); return true; }
        if (RadarMark("D", out var d)) { Doing = "to den"; GoTo(d, 0f); return true; }
        return GoToPlace("look for a den");
    }

    bool CarryOrHold()
    {
        var e = eyes;
        if (e.Carrying)
        {
            if (Understood.Act == Act.Hold) { Doing = "hold"; StopMoving(); return true; }
            return GoToPlace("carry");
        }
        if (memory.Nearest(Seen.Body, Understood.Kind, e.Self, out var body, ignored) && Distance(body.At) < 60f)
        {
            Doing = "to body";
            Approach(body, grab: true);
            return true;
        }
        return Hunt(Understood.Kind, eat: false);
    }

    /// <summary>
    /// Heads for the place the mission named: the way the mission's arrow points while it is drawn (a person
    /// follows it), else the place if it knows where that is, else the mission's mark on the radar; false when
    /// it has no idea.
    /// </summary>
    bool GoToPlace(string doing)
    {
        var e = eyes;
        // The arrow and the radar's mark show the mission's way, not that of what it was told to do.
        bool mission = ToldTo == null;
        if (mission && e.Arrow != Vector3.Zero) { Doing = "follow the arrow"; RunWorldYaw(MathX.YawOf(e.Arrow)); return true; }
        if (PlaceAt(Understood.Place, out var at))
        {
            if (Distance(at) > 8f) { Doing = doing; GoTo(at, 4f); return true; }
            return false;
        }
        if (mission && RadarMark("!", out var mark) && Distance(mark) > 8f) { Doing = "follow the radar"; GoTo(mark, 4f); return true; }
        return false;
    }

    bool PlaceAt(Place place, out Vector3 at)
    {
        at = default;
        Seen what;
        string letter;
        switch (place)
        {
            case Place.RedFlag: what = Seen.RedFlag; letter = ""; break;
            case Place.Den: what = Seen.Den; letter = "D"; break;
            case Place.Base: what = Seen.Base; letter = "B"; break;
            case Place.Water: what = Seen.Water; letter = "W"; break;
            case Place.Stones: what = Seen.Stones; letter = ""; break;
            default: return false;
        }
        if (memory.Nearest(what, "", eyes.Self, out var known)) { at = known.At; return true; }
        return letter.Length > 0 && RadarMark(letter, out at);
    }

    bool RadarMark(string label, out Vector3 at)
    {
        foreach (var r in eyes.Radar)
            if (r.Label == label) { at = eyes.Self + r.Toward; return true; }
        at = default;
        return false;
    }

    float Distance(Vector3 at) => Vector3.Distance(MathX.Flat(at), MathX.Flat(eyes.Self));

    float exploreYaw = float.NaN, exploreUntil;
    Vector3 lastSpot;
    float lastSpotAt;

    /// <summary>Runs one way for a while, then another; a way that gets nowhere (a wall, a rock) is changed sooner.</summary>
    void Explore()
    {
        var e = eyes;
        bool stuck = false;
        if (e.Now - lastSpotAt > 3f)
        {
            stuck = Distance(lastSpot) < 1.5f && !float.IsNaN(held);
            lastSpot = e.Self;
            lastSpotAt = e.Now;
        }
        if (float.IsNaN(exploreYaw) || e.Now >= exploreUntil || stuck)
        {
            exploreYaw = float.IsNaN(exploreYaw) ? e.CameraYaw : exploreYaw + (float)(random.NextDouble() * 240.0 - 120.0) + (stuck ? 180f : 0f);
            exploreUntil = e.Now + 8f + (float)random.NextDouble() * 10f;
        }
        RunWorldYaw(exploreYaw);
    }
}
