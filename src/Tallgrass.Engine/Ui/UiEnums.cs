namespace Tallgrass.Engine.Ui;

/// <summary>Where a text or a group of children sits inside its rectangle.</summary>
public enum UiAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum CanvasMode
{
    /// <summary>Drawn over the game, scaled from the reference resolution to the window.</summary>
    Screen,
    /// <summary>Placed in the world by its object's transform (bars and texts over animals); the drawer projects it.</summary>
    World,
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

public static class UiAlignmentX
{
    /// <summary>0, 0.5 or 1 across.</summary>
    public static float Horizontal(this UiAlignment a) => (int)a % 3 * 0.5f;

    /// <summary>0 for the top row, 0.5 middle, 1 bottom (measured downwards).</summary>
    public static float VerticalFromTop(this UiAlignment a) => (int)a / 3 * 0.5f;
}
