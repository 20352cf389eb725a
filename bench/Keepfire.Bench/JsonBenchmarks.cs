/*
 * Compares two JSON libraries on one document at a time. Setup runs for each Doc value and
 * prepares the bytes that the parse benchmarks read and the two trees that the write benchmarks
 * serialise. The Walk overloads apply the same counting rules to both models, so a change to one
 * must be made in the other or the visits stop being comparable.
 */
using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Keepfire.Framework.Json;

namespace Keepfire.Bench;

/// <summary>
/// The game's JSON model against System.Text.Json on the same bytes: parse, parse and visit every token,
/// and write a tree back to UTF-8 bytes.
/// </summary>
[MemoryDiagnoser]
public class JsonBenchmarks
{
    [Params("Data", "FullData", "Save")]
    public string Doc { get; set; } = "Save";

    byte[] bytes = Array.Empty<byte>();
    JToken tree = null!;
    JsonNode node = null!;
    /// <summary>
    /// Starts at 65,536 bytes and keeps any growth, so after the first writes StjWrite mostly
    /// allocates only its result array.
    /// </summary>
    readonly ArrayBufferWriter<byte> buffer = new(1 << 16);

    [GlobalSetup]
    public void Setup()
    {
        bytes = Doc switch
        {
            "Data" => Documents.BuiltData(),
            "FullData" => Documents.FullData(),
            _ => Documents.Save(),
        };
        tree = JsonReader.Parse(bytes)!;
        node = JsonNode.Parse(bytes)!;
        Walk(node); // materialise the node tree once, as a game holding it would
    }

    [Benchmark(Baseline = true)]
    public JToken Parse() => JsonReader.Parse(bytes)!;

    /// <summary>
    /// JsonNode.Parse creates child nodes lazily, so this measures less than a complete tree;
    /// StjParseWalk includes creating them.
    /// </summary>
    [Benchmark]
    public JsonNode StjParse() => JsonNode.Parse(bytes)!;

    [Benchmark]
    public long ParseWalk() => Walk(JsonReader.Parse(bytes)!);

    [Benchmark]
    public long StjParseWalk() => Walk(JsonNode.Parse(bytes)!);

    [Benchmark]
    public byte[] Write() => tree.ToJsonBytes();

    [Benchmark]
    public byte[] StjWrite()
    {
        buffer.ResetWrittenCount();
        // Disposing the writer flushes its pending bytes into the buffer, so it must happen before
        // WrittenSpan is read.
        using (var w = new Utf8JsonWriter(buffer)) node.WriteTo(w);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Sums child counts, name lengths and leaf values, so the result depends on each token
    /// visited. {"a":[1,true]} gives 1 + 1 + (2 + 1 + 1) = 6. Numbers are truncated; false and null
    /// add 0.
    /// </summary>
    static long Walk(JToken t)
    {
        switch (t)
        {
            case JObject o:
                {
                    long n = o.Count;
                    foreach (var m in o) n += m.Name!.Length + Walk(m);
                    return n;
                }
            case JArray a:
                {
                    long n = a.Count;
                    foreach (var e in a) n += Walk(e);
                    return n;
                }
            case JString s: return s.AsString().Length;
            case JBool b: return b.AsBool() ? 1 : 0;
            case JNumber x: return (long)x.AsDouble();
            default: return 0;
        }
    }

    /// <summary>
    /// A JSON null arrives as a null reference and falls to the default case, adding 0.
    /// </summary>
    static long Walk(JsonNode? t)
    {
        switch (t)
        {
            case JsonObject o:
                {
                    long n = o.Count;
                    foreach (var (k, v) in o) n += k.Length + Walk(v);
                    return n;
                }
            case JsonArray a:
                {
                    long n = a.Count;
                    foreach (var e in a) n += Walk(e);
                    return n;
                }
            case JsonValue v:
                switch (v.GetValueKind())
                {
                    case JsonValueKind.String: return v.GetValue<string>().Length;
                    case JsonValueKind.True: return 1;
                    // Parsed numbers convert to double whatever their form; a node built in code
                    // around an int would not.
                    case JsonValueKind.Number: return (long)v.GetValue<double>();
                    default: return 0;
                }
            default: return 0;
        }
    }
}
