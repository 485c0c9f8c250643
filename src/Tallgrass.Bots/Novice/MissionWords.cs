namespace Tallgrass.Bots.Novice;

/// <summary>What a person takes a mission to ask for.</summary>
public enum Act : byte { None, Hunt, Eat, Reach, Drink, Sleep, Carry, Hold, Lead }

/// <summary>Where a person takes a mission to be done: a place they can recognise, one they must be shown, or anywhere.</summary>
public enum Place : byte { Anywhere, RedFlag, Den, Base, Water, Stones, Arrow, Unknown }

/// <summary>A mission text as a person reads it: the act, the kind of animal (a species key, "" for any), the place.</summary>
public readonly record struct Reading(Act Act, string Kind, Place Place, bool DontEat)
{
    public static readonly Reading Nothing = new(Act.None, "", Place.Anywhere, false);
}

/// <summary>
/// The words a person goes by when reading a mission or a quest, written once for every text the game shows (the
/// lint test holds every text in content/ to it). Words match at the start of a word of the text. The first act
/// word in the order below wins (a "carry a kill" is a carry), the kind is the species word that comes first in the
/// text ("" is any animal), the place the first place word in the order below. What the words do not say, the reader does not know: a vague text leaves it guessing.
/// </summary>
public static class MissionWords
{
    /// <summary>Act words, most telling first.</summary>
    public static readonly (string Words, Act Act)[] Acts =
    [
        ("carry", Act.Carry), ("bring prey", Act.Carry), ("bring word", Act.Reach), ("bring the news", Act.Reach),
        ("hold", Act.Hold),
        ("lead", Act.Lead),
        ("sleep", Act.Sleep),
        ("drink", Act.Drink),
        ("eat", Act.Eat), ("feast", Act.Eat),
        ("hunt", Act.Hunt), ("kill", Act.Hunt), ("catch", Act.Hunt), ("bring down", Act.Hunt), ("bite down", Act.Hunt), ("defeat", Act.Hunt),
        ("drive off", Act.Hunt), ("chase", Act.Hunt), ("clear", Act.Hunt), ("keep", Act.Hunt), ("war", Act.Hunt),
        ("find", Act.Reach), ("reach", Act.Reach), ("meet", Act.Reach), ("trek", Act.Reach), ("climb", Act.Reach),
        ("visit", Act.Reach), ("look over", Act.Reach), ("follow the arrow", Act.Reach), ("walk to", Act.Reach), ("go to", Act.Reach),
    ];

    /// <summary>Animal words (plural and singular, and what a person calls the young and the bands of them).</summary>
    public static readonly (string Words, string Kind)[] Kinds =
    [
        ("mice", "Mouse"), ("mouse", "Mouse"), ("rat", "Rat"),
        ("boar", "Boar"), ("zebra", "Zebra"), ("foal", "Zebra"), ("migration", "Zebra"),
        ("snake", "Snake"), ("wolves", "Wolf"), ("wolf", "Wolf"), ("crocodile", "Crocodile"),
        ("hippo", "Hippo"), ("rhinoceros", "Rhinoceros"), ("elephant", "Elephant"),
        ("pride", "Lion"), ("lion", "Lion"), ("cub", "Lion"),
        ("hunters", "Human"), ("people", "Human"),
    ];

    /// <summary>Place words: the ones a person can see for themselves, then the ones they must be shown.</summary>
    public static readonly (string Words, Place Place)[] Places =
    [
        ("red flag", Place.RedFlag),
        ("follow the arrow", Place.Arrow),
        ("den", Place.Den),
        ("base", Place.Base),
        ("pond", Place.Water), ("waterhole", Place.Water), ("river", Place.Water),
        ("stony", Place.Stones), ("stones", Place.Stones), ("rocks", Place.Stones),
        ("meadow", Place.Unknown), ("clearing", Place.Unknown), ("ford", Place.Unknown), ("wallow", Place.Unknown),
        ("savanna", Place.Unknown), ("swamp", Place.Unknown), ("forest", Place.Unknown), ("hilltop", Place.Unknown),
        ("hills", Place.Unknown), ("mountain pass", Place.Unknown), ("eastern", Place.Unknown),
    ];

    /// <summary>Reads a text as a person would; <see cref="Reading.Nothing"/> when no word of the table is in it.</summary>
    public static Reading Read(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return Reading.Nothing;
        string t = text.ToLowerInvariant();
        var act = Act.None;
        foreach (var (w, a) in Acts)
            if (WordAt(t, w) >= 0) { act = a; break; }
        if (act == Act.None) return Reading.Nothing;

        string kind = "";
        int first = int.MaxValue;
        foreach (var (w, k) in Kinds)
        {
            int at = WordAt(t, w);
            if (at >= 0 && at < first) { first = at; kind = k; }
        }
        var place = Place.Anywhere;
        foreach (var (w, p) in Places)
            if (WordAt(t, w) >= 0) { place = p; break; }
        return new Reading(act, kind, place, WordAt(t, "do not eat") >= 0);
    }

    /// <summary>Where the words start a word of the text ("eat" is not in "great"; "boar" is in "boars"), or -1.</summary>
    static int WordAt(string text, string words)
    {
        for (int at = text.IndexOf(words, StringComparison.Ordinal); at >= 0; at = text.IndexOf(words, at + 1, StringComparison.Ordinal))
            if (at == 0 || !char.IsLetter(text[at - 1])) return at;
        return -1;
    }
}
