namespace Tallgrass.Engine.Ui;

/// <summary>Space kept free inside a layout's rectangle, in whole canvas units.</summary>
[Configured]
public sealed class UiPadding
{
    public int Left, Right, Top, Bottom;

    public UiPadding() { }

    public UiPadding(int left, int right, int top, int bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}
