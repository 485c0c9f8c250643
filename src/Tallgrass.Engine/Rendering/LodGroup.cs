namespace Tallgrass.Engine.Rendering;

/// <summary>
/// A figure of many moving parts that is drawn as one still mesh (or a coarser one still) when it is small on
/// the screen: a crowd's far animals cost a handful of triangles and one draw each instead of every part's.
/// The level follows the figure's height as a share of the view's height, with a margin each way so that
/// one standing at the threshold does not flicker between forms. Chosen by the scene's animation system on
/// the frame's camera while a window draws the scene (see <see cref="RenderWorld.Drawn"/>); headless and
/// unseen figures keep their parts. Only drawing follows the level: the parts stay in the scene as they are.
/// </summary>
public sealed class LodGroup : RenderComponent<LodGroup>
{
    [Configured] MeshRenderer[] near = [], far = [];

    /// <summary>The parts drawn near (level 0).</summary>
    public MeshRenderer[] Near
    {
        get => near;
        set { near = value; Show(Level); }
    }

    /// <summary>The still forms, each coarser than the one before: level i + 1 draws <c>Far[i]</c>.</summary>
    public MeshRenderer[] Far
    {
        get => far;
        set { far = value; Show(Level); }
    }
    /// <summary>Share of the view's height under which <c>Far[i]</c> takes over (falling with i).</summary>
    public float[] Below = [];
    /// <summary>The figure's height in metres.</summary>
    public float Height = 1f;
    /// <summary>Nearer than this (metres) the parts are drawn whatever the share: close animals keep their legs moving.</summary>
    public float NearestFar = 12f;

    /// <summary>A level drawn whatever the distance (the forms side by side in a picture); -1 chooses.</summary>
    [NotCopied] public int Forced = -1;

    /// <summary>A coarser form takes over under its share; the finer one comes back only above this much more.</summary>
    public const float Margin = 1.2f;

    /// <summary>0 draws the parts, i + 1 draws <c>Far[i]</c>.</summary>
    public int Level { get; private set; }

    private protected override Registry<LodGroup> ListIn(RenderWorld w) => w.LodGroups;

    protected override void OnEnable()
    {
        base.OnEnable();
        Show(Level);
    }

    protected override void OnDisable()
    {
        // Left with its parts showing: whatever draws the figure next (a copy, the pool) starts near.
        Level = 0;
        Show(0);
        base.OnDisable();
    }

    /// <summary>Picks the level for a figure <paramref name="distance"/> metres off, <paramref name="share"/> of the view tall.</summary>
    public void Choose(float share, float distance)
    {
        int want = 0;
        if (Forced >= 0) want = Math.Min(Forced, far.Length);
        else if (distance >= (Level > 0 ? NearestFar / Margin : NearestFar))
            for (int i = 0; i < Below.Length && i < far.Length; i++)
            {
                if (share >= (Level > i ? Below[i] * Margin : Below[i])) break;
                want = i + 1;
            }
        if (want != Level) Show(want);
    }

    void Show(int level)
    {
        Level = level;
        foreach (var r in near) if (r != null) r.lodHidden = level != 0;
        for (int i = 0; i < far.Length; i++) if (far[i] != null) far[i].lodHidden = level != i + 1;
    }
}
