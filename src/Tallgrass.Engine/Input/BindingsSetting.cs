using System.Text.Json;

namespace Tallgrass.Engine.Input;

/// <summary>
/// The keys and pad buttons of every action, as one settings row: an object of actions, each with its
/// <c>keys</c> and <c>pad</c> lists by name. Read action by action and list by list: what cannot be read keeps its
/// default; an action the defaults do not have is dropped. A window key is never given to an action.
/// </summary>
public sealed class BindingsSetting(string key, Func<InputBindings> defaults) : Setting<InputBindings>(key, null, defaults())
{
    const int MaxPerAction = 8;
    static readonly Engine.Input.Key[] refusedKeys = [Engine.Input.Key.None, .. InputBindings.WindowKeys];

    protected override InputBindings CopyOf(InputBindings value)
    {
        var c = new InputBindings();
        c.CopyFrom(value);
        return c;
    }

    protected override bool TryRead(JsonElement e, out InputBindings value, out string? note)
    {
        value = CopyOf(Default);
        if (e.ValueKind != JsonValueKind.Object) { note = "not an object of actions"; return false; }
        var problems = new List<string>();
        foreach (var (action, o) in SettingsJson.Properties(e, "", problems))
        {
            var b = value.Get(action);
            string name = action.Length <= 40 ? action : action[..37] + "...";
            if (b == null) { problems.Add($"{name}: no such action"); continue; }
            if (o.ValueKind != JsonValueKind.Object) { problems.Add($"{name}: not an object"); continue; }
            foreach (var (list, names) in SettingsJson.Properties(o, name + ".", problems))
            {
                string? why = null;
                if (list == "keys")
                {
                    // Likewise an action only a pad has (the herd's order wheel) has no key.
                    if (SettingsJson.Names(names, refusedKeys, allowEmpty: b.Keys.Length == 0, MaxPerAction, out why) is { } keys) b.Keys = keys;
                }
                else if (list == "pad")
                {
                    // An action with no pad button by default (the screenshot) is written, and read back, without one.
                    if (SettingsJson.Names<GamepadButton>(names, [], allowEmpty: b.PadButtons.Length == 0, MaxPerAction, out why) is { } pad) b.PadButtons = pad;
                }
                else why = "not keys or pad, ignored";
                if (why != null) problems.Add($"{name}.{(list.Length <= 40 ? list : list[..37] + "...")}: {why}");
            }
        }
        note = problems.Count == 0 ? null : string.Join(", ", problems);
        return true;
    }

    protected override void WriteValue(Utf8JsonWriter w, InputBindings value)
    {
        w.WriteStartObject();
        foreach (var b in value.All.OrderBy(b => b.Name, StringComparer.Ordinal))
        {
            w.WriteStartObject(b.Name);
            w.WriteStartArray("keys");
            foreach (var k in b.Keys) w.WriteStringValue(k.ToString());
            w.WriteEndArray();
            w.WriteStartArray("pad");
            foreach (var p in b.PadButtons) w.WriteStringValue(p.ToString());
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    protected override string Text(InputBindings value) =>
        string.Join("; ", value.All.Select(b => $"{b.Name} {string.Join("+", b.Keys)}/{string.Join("+", b.PadButtons)}"));

    protected override bool Equal(InputBindings a, InputBindings b) =>
        a.All.Count() == b.All.Count() && a.All.All(x => b.Get(x.Name) is { } y && x.Keys.SequenceEqual(y.Keys) && x.PadButtons.SequenceEqual(y.PadButtons));
}
