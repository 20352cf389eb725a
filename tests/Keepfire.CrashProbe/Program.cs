using Keepfire.Engine.Storage;

// Writes in a loop until killed. Each mode prints "ready" once its first write is on disk.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Keepfire.CrashProbe prefs DIR");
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
    default:
        Console.Error.WriteLine("unknown mode " + mode);
        return 2;
}
