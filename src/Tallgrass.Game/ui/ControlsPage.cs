using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>The controls table, read from the keys in force: rebinding a key changes this page with it.</summary>
public sealed class ControlsPage : Component
{
    public readonly record struct Row(string Label, string Keys, string Pad);

    // Steering and menu movement are fixed; they head the table (read in the language of the moment).
    static Row[] FixedRows() =>
    [
        new(Texts.T("controls.move"), Texts.T("controls.moveKeys"), Texts.T("controls.leftStick")),
        new(Texts.T("controls.look"), Texts.T("controls.lookKeys"), Texts.T("controls.rightStick")),
        new(Texts.T("controls.zoom"), Texts.T("controls.wheel"), "-"),
        new(Texts.T("controls.camera"), "-", "R3"),
        new(Texts.T("controls.menus"), Texts.T("controls.menusKeys"), Texts.T("controls.menusPad")),
    ];

    public UiText?[] labels = Array.Empty<UiText?>();
    public UiText?[] keys = Array.Empty<UiText?>();
    public UiText?[] pads = Array.Empty<UiText?>();
    InputBindings? watched;

    static InputBindings Live => Input.Current?.Bindings ?? GameSettings.Bindings.Value;

    /// <summary>The table as it reads now: steering first, then every action.</summary>
    public static List<Row> Rows()
    {
        var list = new List<Row>(FixedRows());
        foreach (var b in Live.All)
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
        if (i < texts.Length && texts[i] != null) texts[i]!.Text = s;
    }
}
