using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>The controls table, read from the keys in force: rebinding a key changes this page with it.</summary>
public sealed class ControlsPage : Component
{
    public readonly record struct Row(string Label, string Keys, string Pad);

    // Steering, the camera and menu movement head the table (read in the language of the moment); the movement
    // keys are the live ones, each direction rebindable on the settings screen.
    static Row[] FixedRows(InputBindings b)
    {
        string move = SettingsScreen.MoveKeysText(b, more: true);
        return
        [
            new(Texts.T("controls.move"), move, Texts.T("controls.leftStick")),
            new(Texts.T("controls.look"), Texts.T("controls.lookKeys"), Texts.T("controls.rightStick")),
            new(Texts.T("controls.zoom"), Texts.T("controls.wheel"), "-"),
            new(Texts.T("controls.menus"), move, Texts.T("controls.menusPad")),
        ];
    }

    public UiText?[] labels = Array.Empty<UiText?>();
    public UiText?[] keys = Array.Empty<UiText?>();
    public UiText?[] pads = Array.Empty<UiText?>();
    /// <summary>
    /// The instance subscribed to, kept because Live may return a different one by the time the
    /// page is disabled.
    /// </summary>
    InputBindings? watched;

    static InputBindings Live => Input.Current?.Bindings ?? GameSettings.Bindings.Value;

    /// <summary>The table as it reads now: steering first, then every action.</summary>
    public static List<Row> Rows()
    {
        var live = Live;
        var list = new List<Row>(FixedRows(live));
        // The directions are in the first row already.
        foreach (var b in live.All.Where(b => !InputBindings.IsMove(b.Name)))
            list.Add(new Row(GameActions.LabelOf(b.Name), SettingsScreen.KeysText(b), SettingsScreen.PadText(b)));
        return list;
    }

    protected override void OnEnable()
    {
        watched = Live;
        watched.Changed += Fill;
        Fill();
    }

    protected override void OnDisable()
    {
        if (watched != null) watched.Changed -= Fill;
        watched = null;
    }

    /// <summary>
    /// The length of labels sets how many rows are written: rows beyond it are not shown, and spare
    /// fields are blanked so no old text remains.
    /// </summary>
    public void Fill()
    {
        var rows = Rows();
        for (int i = 0; i < labels.Length; i++)
        {
            bool has = i < rows.Count;
            Set(labels, i, has ? rows[i].Label : "");
            Set(keys, i, has ? rows[i].Keys : "");
            Set(pads, i, has ? rows[i].Pad : "");
        }
    }

    static void Set(UiText?[] texts, int i, string s)
    {
        // keys and pads may be shorter than labels or have empty slots; those cells are skipped.
        if (i < texts.Length && texts[i] != null) texts[i]!.Text = s;
    }
}
