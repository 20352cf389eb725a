namespace Keepfire.Combat;

/// <summary>
/// The swell of a hit enemy: up for <see cref="Half"/> seconds, back down for as long. A hit during the way
/// down starts it again; one during the way up lets it run. No allocation: a plain value in its owner.
/// </summary>
public struct HitPunch
{
    public const float Half = 0.1f;

    float time;
    bool running;

    /// <summary>A hit: starts the swell unless it is still rising.</summary>
    public void Hit()
    {
        if (!running || time > Half) { time = 0; running = true; }
    }

    public void Stop() => running = false;

    /// <summary>Advances by <paramref name="dt"/>; the swell now, 0 (rest) to 1 (full), or −1 when it is not running.</summary>
    public float Step(float dt)
    {
        if (!running) return -1;
        time += dt;
        if (time >= 2 * Half)
        {
            running = false;
            return 0;
        }
        return time < Half ? time / Half : 2 - time / Half;
    }
}
