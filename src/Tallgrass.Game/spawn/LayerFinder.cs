using System.Text;
using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>Authoring aid: lists every scene object on a named layer in the log.</summary>
public class LayerFinder : Component
{
    /// <summary>Layer names by index; the world fills in its own. Unnamed layers read as their number.</summary>
    public static readonly string[] LayerNames = MakeNames();

    public string NeedLayer = "";
    [NotCopied] public Dictionary<string, List<string>> ObjOnLayer = new();

    static string[] MakeNames()
    {
        var n = new string[32];
        for (int i = 0; i < 32; i++) n[i] = i == 0 ? "Default" : i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return n;
    }

    public void Find()
    {
        ObjOnLayer = new Dictionary<string, List<string>>();
        var rt = Runtime.Current;
        foreach (var scene in new[] { rt.ActiveScene, rt.PersistentScene })
            foreach (var root in scene.Roots) Collect(root.Transform);

        if (ObjOnLayer.TryGetValue(NeedLayer, out var paths))
            Log.Info(string.Join("\n", paths));
        else
            Log.Error(string.Format(" Key \"{0}\" Not Found in Objects", NeedLayer));
    }

    void Collect(Transform t)
    {
        var sb = new StringBuilder();
        for (var p = t; p != null; p = p.Parent) sb.AppendFormat("{0}/", p.Object.Name);
        string layer = LayerNames[t.Object.Layer];
        if (!ObjOnLayer.TryGetValue(layer, out var list)) ObjOnLayer[layer] = list = new List<string>();
        list.Add(sb.ToString());
        foreach (var c in t.Children) Collect(c);
    }
}
