namespace Tallgrass.World.Content;

/// <summary>content/opening.json: how long a level's opening stays free of hunters, and how far round the start.</summary>
public sealed class OpeningFile
{
    public float CalmSeconds { get; set; }
    public float FreshProfileCalmSeconds { get; set; }
    /// <summary>Levels 1 to this are the lessons: they get the fresh profile's calm whoever plays them.</summary>
    public int LessonLevels { get; set; }
    public float KeepAway { get; set; }
}

/// <summary>The opening table, read and checked once.</summary>
public static class OpeningTable
{
    static OpeningFile? table;

    public static OpeningFile Table => table ??= Load(ContentFiles.Read(ContentFiles.Opening));

    /// <summary>Parses and checks a text of the file (the lint test feeds broken ones).</summary>
    public static OpeningFile Load(string text)
    {
        var t = ContentFiles.Parse(ContentFiles.Opening, text, ContentJson.Default.OpeningFile);
        void Check(bool ok, string field, string problem)
        {
            if (!ok) throw new ContentException(ContentFiles.Opening, null, field, problem);
        }
        Check(float.IsFinite(t.CalmSeconds) && t.CalmSeconds >= 0f && t.CalmSeconds <= 600f, "calmSeconds", "must be 0 to 600 seconds");
        Check(float.IsFinite(t.FreshProfileCalmSeconds) && t.FreshProfileCalmSeconds >= t.CalmSeconds && t.FreshProfileCalmSeconds <= 1200f,
            "freshProfileCalmSeconds", "must be at least calmSeconds and at most 1200");
        Check(t.LessonLevels >= 0 && t.LessonLevels <= 30, "lessonLevels", "must be 0 to 30");
        Check(float.IsFinite(t.KeepAway) && t.KeepAway >= 0f && t.KeepAway <= 400f, "keepAway", "must be 0 to 400 metres");
        return t;
    }
}
