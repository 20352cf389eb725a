using Keepfire.Core;
using Keepfire.Engine.Hosting;
using Keepfire.Engine.Storage;
using Keepfire.Framework.Json;

// Writes in a loop until killed. Each mode prints "ready" once its first write is on disk.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Keepfire.CrashProbe prefs|save DIR");
    return 2;
}

string mode = args[0], dir = args[1];
switch (mode)
{
    case "prefs":
        {
            var prefs = new Preferences(Path.Combine(dir, "prefs.json"), new Keepfire.Engine.Diagnostics.Logger { WriteToConsole = false });
            int start = prefs.GetInt("counter");
            for (int i = start + 1; ; i++)
            {
                prefs.SetInt("counter", i);
                // Two keys that must always agree: a torn write would split them.
                prefs.SetString("echo", "value-" + i + new string('x', i % 997));
                prefs.Save();
                if (i == start + 1) Console.Out.WriteLine("ready");
            }
        }
    case "save":
        {
            // The real hub on DIR/data with the game's assets; one module whose state moves on every save.
            using var host = new HeadlessHost(Path.Combine(dir, "data"), Path.Combine(AppContext.BaseDirectory, "assets"));
            var probe = new CounterModule();
            var client = Client.Create();
            client.AddModule(probe);
            client.Init(null);
            if (!host.StepUntil(() => client.Inited, 600))
            {
                Console.Error.WriteLine("hub did not start: " + client.StartupError);
                return 3;
            }
            // One change a frame, written at the frame's end.
            for (bool first = true; ; first = false)
            {
                probe.Counter++;
                client.Save(null);
                host.Step();
                if (first) Console.Out.WriteLine("ready");
            }
        }
    default:
        Console.Error.WriteLine("unknown mode " + mode);
        return 2;
}

/// <summary>Saves a counter and values derived from it; a torn or mixed write would break the agreement.</summary>
sealed class CounterModule : BaseModule
{
    public long Counter;

    public void Init(JsonLiteDB db, JObject json, Action cb)
    {
        Counter = json["ModProbe"].OptObject()["Counter"].OptLong(0);
        cb?.Invoke();
    }

    public void Ready() { }
    public void Destroy() { }

    // The last place: it saves after every game module.
    public ModuleSlot Slot => ModuleSlot.Scan;
    public string? ToJsonKey() => "ModProbe";

    public JObject? ToJsonValue() => new()
    {
        ["Counter"] = Counter,
        ["Coin"] = Counter * 1000.5 + 0.25,
        ["Echo"] = "value-" + Counter + new string('x', (int)(Counter % 4093)),
    };
}
