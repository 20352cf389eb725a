using System.Collections;

namespace Keepfire.Engine.Audio;

/// <summary>
/// The silent back-end's record, oldest first. Once it holds <see cref="Limit"/> entries a new one takes
/// the oldest one's place, so a long session keeps a fixed amount and never shifts the whole record.
/// </summary>
public sealed class AudioRecord : IReadOnlyList<AudioEvent>
{
    AudioEvent[] items = new AudioEvent[16];
    int start, count;

    /// <summary>At most this many entries; 0 or less keeps everything.</summary>
    public int Limit { get; set; } = 4096;

    public int Count => count;

    public AudioEvent this[int index] =>
        (uint)index < (uint)count ? items[(start + index) % items.Length] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(AudioEvent e)
    {
        if (Limit > 0)
            while (count >= Limit)
            {
                start = (start + 1) % items.Length;
                count--;
            }
        if (count == items.Length) Grow();
        items[(start + count) % items.Length] = e;
        count++;
    }

    void Grow()
    {
        var bigger = new AudioEvent[items.Length * 2];
        for (int i = 0; i < count; i++) bigger[i] = items[(start + i) % items.Length];
        items = bigger;
        start = 0;
    }

    public void Clear()
    {
        Array.Clear(items);
        start = 0;
        count = 0;
    }

    public IEnumerator<AudioEvent> GetEnumerator()
    {
        for (int i = 0; i < count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
