using Keepfire.Engine.Animation;
using Keepfire.Engine.Core;
using Keepfire.Engine.Mathf;
using Keepfire.Engine.Rendering;

namespace Keepfire.Engine.UI;

/// <summary>
/// Something drawn on a canvas. A graphic that is a raycast target takes the pointer: the event goes to
/// it (or the nearest node above it that handles the event) and stops there.
/// </summary>
public abstract class Graphic : Behaviour, IColored
{
    bool grey;

    public RectTransform Rect { get; private set; } = null!;

    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>A second colour multiplied in, set by controls (press and hover tints) so it never fights <see cref="Color"/>.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour to draw with: colour × tint, greyed when asked.</summary>
    internal Color DrawColor
    {
        get
        {
            var c = Color * Tint;
            return grey ? GreyOf(c) : c;
        }
    }

    /// <summary>Draw from the grey copy of the texture (and a grey colour): the disabled look.</summary>
    public bool Grey
    {
        get => grey;
        set { if (grey != value) { grey = value; SetVerticesDirty(); } }
    }

    protected internal override void Awake()
    {
        Rect = Node.GetComponent<RectTransform>() ?? Node.AddComponent(new RectTransform());
        Rect.Graphics.Add(this);
    }

    protected internal override void OnDestroy() => Rect.Graphics.Remove(this);

    /// <summary>Geometry must be built again (texture, fill or settings changed).</summary>
    public virtual void SetVerticesDirty() { }

    /// <summary>Draws with the alpha of the canvas groups above multiplied in.</summary>
    internal abstract void Draw(IDrawContext ctx, float alpha);

    /// <summary>Hit test in canvas space; images may refine it.</summary>
    internal virtual bool HitTest(System.Numerics.Vector2 canvasPoint) => Rect.Contains(canvasPoint);

    internal static Color GreyOf(Color c)
    {
        float l = c.R * 0.299f + c.G * 0.587f + c.B * 0.114f;
        return new Color(l, l, l, c.A);
    }
}
