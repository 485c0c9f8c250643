namespace Tallgrass.World.Content;

/// <summary>A content file that cannot be used, naming the file, the row and the field at fault.</summary>
public sealed class ContentException(string file, string? row, string? field, string problem)
    : Exception(Describe(file, row, field, problem))
{
    public string File { get; } = file;
    public string? Row { get; } = row;
    public string? Field { get; } = field;
    public string Problem { get; } = problem;

    static string Describe(string file, string? row, string? field, string problem)
    {
        var at = file;
        if (row != null) at += $", row {row}";
        if (field != null) at += $", field \"{field}\"";
        return $"{at}: {problem}";
    }
}
