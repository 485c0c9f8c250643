using Tallgrass.Engine;

// Writes saves in a tight loop until killed: each save holds a counter and a payload derived from it,
// so a reader can tell a completed save from a torn one.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Tallgrass.PrefsProbe FILE");
    return 2;
}
var store = new PreferenceStore(args[0]);
int start = store.GetInt("counter");
Console.WriteLine("ready");
Console.Out.Flush();
for (int i = start + 1; ; i++)
{
    store.SetInt("counter", i);
    store.SetString("payload", Payload(i));
    store.SetFloat("half", i / 2f);
    store.Flush();
}

static string Payload(int i) => string.Concat(Enumerable.Repeat($"{i:D8}-", 200));
