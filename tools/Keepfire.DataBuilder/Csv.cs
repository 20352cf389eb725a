/*
 * Splits CSV text into rows of cells in one pass over the characters, with a flag for being inside
 * quotes. Commas and line ends close cells and rows only outside quotes; EndRow stores the
 * collected cells and resets the shared buffers. Cells are neither trimmed nor checked for count,
 * which TableBuilder does.
 */
using System.Text;

namespace Keepfire.DataBuilder;

/// <summary>Comma-separated values: quoted cells may hold commas, quotes (doubled) and line breaks.</summary>
public static class Csv
{
    /// <summary>
    /// Line is where the row starts, counted from 1; a quoted cell may carry the row over further
    /// lines.
    /// </summary>
    public readonly record struct Row(int Line, List<string> Cells);

    public static List<Row> Parse(string text)
    {
        var rows = new List<Row>();
        var cells = new List<string>();
        var cell = new StringBuilder();
        // any tells a blank line from a row whose only cell is a quoted empty text.
        bool quoted = false, any = false;
        int line = 1, rowLine = 1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                if (c == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"') { cell.Append('"'); i++; }
                    else quoted = false;
                }
                else
                {
                    if (c == '\n') line++;
                    cell.Append(c);
                }
                continue;
            }
            switch (c)
            {
                // A quote opens a quoted cell only at the cell's start; in ab"c it is kept as
                // plain text.
                case '"' when cell.Length == 0:
                    quoted = true;
                    any = true;
                    break;
                case ',':
                    cells.Add(cell.ToString());
                    cell.Clear();
                    any = true;
                    break;
                case '\r':
                    break;
                case '\n':
                    EndRow();
                    line++;
                    rowLine = line;
                    break;
                default:
                    cell.Append(c);
                    any = true;
                    break;
            }
        }
        if (quoted) throw new FormatException("line " + rowLine + ": a quoted cell is not closed");
        // Stores a last row that has no line end; after a final line end it adds nothing.
        EndRow();
        return rows;

        void EndRow()
        {
            if (!any && cell.Length == 0 && cells.Count == 0) return; // blank line
            cells.Add(cell.ToString());
            rows.Add(new Row(rowLine, new List<string>(cells)));
            cells.Clear();
            cell.Clear();
            any = false;
        }
    }
}
