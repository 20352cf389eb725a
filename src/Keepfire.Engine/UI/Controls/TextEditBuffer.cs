using System.Text;

namespace Keepfire.Engine.UI;

/// <summary>
/// The editing rules of a one-line text input, apart from any drawing: a caret, a selection (from the
/// anchor to the caret), a character limit counted in characters as a person sees them (a surrogate
/// pair is one), and no control characters. Positions are UTF-16 indices that never split a pair.
/// </summary>
public sealed class TextEditBuffer
{
    readonly StringBuilder sb = new();
    string? cached;

    public int Caret { get; private set; }
    public int Anchor { get; private set; }

    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public string Text
    {
        get => cached ??= sb.ToString();
        set
        {
            sb.Clear();
            cached = null;
            Caret = Anchor = 0;
            Insert(value ?? "", replaceSelection: false);
            Caret = Anchor = sb.Length;
        }
    }

    public int Length => sb.Length;
    public bool HasSelection => Caret != Anchor;
    public int SelectionStart => Math.Min(Caret, Anchor);
    public int SelectionEnd => Math.Max(Caret, Anchor);
    public string SelectedText => HasSelection ? Text.Substring(SelectionStart, SelectionEnd - SelectionStart) : "";

    /// <summary>Characters as counted by the limit.</summary>
    public int CharacterCount => CountChars(sb, 0, sb.Length);

    static int CountChars(StringBuilder s, int from, int to)
    {
        int n = 0;
        for (int i = from; i < to; i++) if (!char.IsLowSurrogate(s[i])) n++;
        return n;
    }

    /// <summary>Types text at the caret, over the selection; what goes past the limit is dropped. True when anything changed.</summary>
    public bool Insert(string text, bool replaceSelection = true)
    {
        bool changed = false;
        if (replaceSelection && HasSelection) changed = DeleteSelection();
        int room = CharacterLimit > 0 ? CharacterLimit - CharacterCount : int.MaxValue;
        int at = Caret;
        for (int i = 0; i < text.Length && room > 0; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) continue;
                sb.Insert(at, c);
                sb.Insert(at + 1, text[i + 1]);
                at += 2;
                i++;
            }
            else
            {
                // A one-line input: line breaks, tabs and other controls are not typed.
                if (char.IsControl(c) || char.IsLowSurrogate(c)) continue;
                sb.Insert(at++, c);
            }
            room--;
            changed = true;
        }
        if (at != Caret || changed) cached = null;
        Caret = Anchor = at;
        return changed;
    }

    public bool DeleteSelection()
    {
        if (!HasSelection) return false;
        int s = SelectionStart;
        sb.Remove(s, SelectionEnd - s);
        cached = null;
        Caret = Anchor = s;
        return true;
    }

    /// <summary>Backspace: the selection, or the character before the caret.</summary>
    public bool Backspace()
    {
        if (DeleteSelection()) return true;
        if (Caret == 0) return false;
        int from = Prev(Caret);
        sb.Remove(from, Caret - from);
        cached = null;
        Caret = Anchor = from;
        return true;
    }

    /// <summary>Delete: the selection, or the character after the caret.</summary>
    public bool Delete()
    {
        if (DeleteSelection()) return true;
        if (Caret >= sb.Length) return false;
        int to = Next(Caret);
        sb.Remove(Caret, to - Caret);
        cached = null;
        return true;
    }

    public void MoveLeft(bool select)
    {
        if (HasSelection && !select) { Caret = Anchor = SelectionStart; return; }
        Caret = Prev(Caret);
        if (!select) Anchor = Caret;
    }

    public void MoveRight(bool select)
    {
        if (HasSelection && !select) { Caret = Anchor = SelectionEnd; return; }
        Caret = Next(Caret);
        if (!select) Anchor = Caret;
    }

    public void MoveHome(bool select)
    {
        Caret = 0;
        if (!select) Anchor = 0;
    }

    public void MoveEnd(bool select)
    {
        Caret = sb.Length;
        if (!select) Anchor = Caret;
    }

    public void SelectAll()
    {
        Anchor = 0;
        Caret = sb.Length;
    }

    /// <summary>Puts the caret at an index (snapped off the middle of a pair); with select the anchor stays.</summary>
    public void SetCaret(int index, bool select = false)
    {
        index = Math.Clamp(index, 0, sb.Length);
        if (index > 0 && index < sb.Length && char.IsLowSurrogate(sb[index])) index--;
        Caret = index;
        if (!select) Anchor = index;
    }

    /// <summary>Cut: the selected text is returned and removed.</summary>
    public string Cut()
    {
        string s = SelectedText;
        DeleteSelection();
        return s;
    }

    int Prev(int i)
    {
        if (i <= 0) return 0;
        i--;
        if (i > 0 && char.IsLowSurrogate(sb[i]) && char.IsHighSurrogate(sb[i - 1])) i--;
        return i;
    }

    int Next(int i)
    {
        if (i >= sb.Length) return sb.Length;
        i++;
        if (i < sb.Length && char.IsLowSurrogate(sb[i]) && char.IsHighSurrogate(sb[i - 1])) i++;
        return i;
    }
}
