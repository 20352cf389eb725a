/*
 * Builds all tables from a folder and writes them as one JSON file. The tables are complete before
 * the output is touched, so a faulty table leaves the previous file as it was. The exit code is 0
 * on success, 1 for a table or file error and 2 for wrong arguments.
 */
using System.Text;
using Keepfire.DataBuilder;

// Usage: Keepfire.DataBuilder TABLE_FOLDER OUTPUT_FILE
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Keepfire.DataBuilder TABLE_FOLDER OUTPUT_FILE");
    return 2;
}
try
{
    var data = TableBuilder.Build(args[0]);
    string output = Path.GetFullPath(args[1]);
    Directory.CreateDirectory(Path.GetDirectoryName(output)!);
    byte[] bytes = Encoding.ASCII.GetBytes(data.ToJsonString());
    // Leave an unchanged asset alone, so builds that follow stay incremental.
    if (!File.Exists(output) || !File.ReadAllBytes(output).AsSpan().SequenceEqual(bytes)) File.WriteAllBytes(output, bytes);
    else File.SetLastWriteTimeUtc(output, DateTime.UtcNow);
    Console.Out.WriteLine("Data: " + data.Count + " tables -> " + output);
    return 0;
}
catch (Exception ex) when (ex is TableException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine(ex.Message);
    return 1;
}
