namespace Tallgrass.Engine.Ui;

/// <summary>
/// Shows one child at a time (pages of a menu). <see cref="Swipe"/> wraps around; the page buttons
/// should be switched off at the ends when wrapping is not wanted (<see cref="IsFirst"/>/<see cref="IsLast"/>).
/// </summary>
public sealed class UiPages : Component
{
    [Configured] int current;

    public readonly UiEvent<int> OnPageChanged = new();

    public int PageCount => Transform.ChildCount;
    public int Current => current;
    public bool IsFirst => current == 0;
    public bool IsLast => current >= PageCount - 1;

    internal override void OnAttached() => UiRect.Ensure(Object);

    protected override void OnEnable() => Apply();

    public void Show(int page)
    {
        if (PageCount == 0) return;
        int p = Math.Clamp(page, 0, PageCount - 1);
        bool changed = p != current;
        current = p;
        Apply();
        if (changed) OnPageChanged.Invoke(p);
    }

    /// <summary>Moves by <paramref name="dir"/> pages, wrapping round.</summary>
    public void Swipe(int dir)
    {
        int n = PageCount;
        if (n == 0) return;
        Show(((current + dir) % n + n) % n);
    }

    void Apply()
    {
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Object.SetActive(i == current);
    }
}
