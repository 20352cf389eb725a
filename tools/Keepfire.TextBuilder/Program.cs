/*
 * Turns a text table into one JSON file per language and dictionary, with exit code 0 for success,
 * 1 for a table or file error and 2 for wrong arguments. TextTable.Build checks the whole table
 * before the first write, so a faulty row leaves existing output untouched.
 */
using System.Text;
using Keepfire.TextBuilder;

// Usage: Keepfire.TextBuilder TEXT_TABLE OUTPUT_FOLDER
// Writes OUTPUT_FOLDER/<lang>/<Dictionary>.json for zh, zht and en.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Keepfire.TextBuilder TEXT_TABLE OUTPUT_FOLDER");
    return 2;
}
try
{
    var dicts = TextTable.Build(args[0]);
    string root = Path.GetFullPath(args[1]);
    int keys = 0;
    foreach (var (dict, byLang) in dicts)
    {
        foreach (var (lang, obj) in byLang)
        {
            string file = Path.Combine(root, lang, dict + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // ASCII turns other characters into question marks, so this relies on ToJsonString
            // escaping them.
            byte[] bytes = Encoding.ASCII.GetBytes(obj.ToJsonString());
            // Leave an unchanged dictionary alone, so builds that follow stay incremental.
            if (!File.Exists(file) || !File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes)) File.WriteAllBytes(file, bytes);
            else File.SetLastWriteTimeUtc(file, DateTime.UtcNow);
        }
        // Build adds each key to every language, so one count serves for all three.
        keys += byLang["en"].Count;
    }
    Console.Out.WriteLine("Texts: " + keys + " keys in " + dicts.Count + " dictionaries x 3 languages -> " + root);
    return 0;
}
catch (Exception ex) when (ex is TextTableException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine(ex.Message);
    return 1;
}
