using System.Text;
using Keepfire.Engine.Core;

namespace Keepfire.Engine.Resources;

/// <summary>A text file from the assets, with its raw bytes.</summary>
public sealed class TextAsset
{
    string? text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public TextAsset(string name, string text)
    {
        Name = name;
        this.text = text;
        Bytes = Encoding.UTF8.GetBytes(text);
    }

    public string Name { get; }
    public byte[] Bytes { get; }

    /// <summary>UTF-8 text, without a byte-order mark.</summary>
    public string Text => text ??= Decode(Bytes);

    static string Decode(byte[] b)
    {
        int skip = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(b, skip, b.Length - skip);
    }

    public override string ToString() => Name;
}

/// <summary>A node tree built by code, registered under a resource path ("UI/Menu/SettingDialog").</summary>
public sealed class Template
{
    readonly Func<Node?, Node> build;

    public Template(string path, Func<Node?, Node> build)
    {
        Path = path;
        this.build = build;
    }

    public string Path { get; }

    /// <summary>Builds a new copy under <paramref name="parent"/> (or as a root of the active scene).</summary>
    public Node Instantiate(Node? parent = null)
    {
        var node = build(parent);
        node.UserData ??= Path;
        return node;
    }

    public override string ToString() => Path;
}
