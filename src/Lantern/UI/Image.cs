using System.Numerics;
using Lantern.Assets;

namespace Lantern.UI;

/// <summary>A sprite (or a plain colour without one) drawn simple, nine-sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;

    private LatestSpriteRequest? _spriteRequest;

    public ImageType Type = ImageType.Simple;

    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/> for the values.</summary>
    public int FillOrigin;

    /// <summary>The filled fraction, 0..1.</summary>
    public float FillAmount = 1f;

    /// <summary>Radial fills: grow clockwise (true) or counter-clockwise.</summary>
    public bool FillClockwise = true;

    /// <summary>Sliced images: draw the centre part.</summary>
    public bool FillCenter = true;

    /// <summary>Sliced images: border widths in sprite pixels (x left, y bottom, z right, w top).</summary>
    public Vector4 SliceBorder;

    /// <summary>Sprite pixels per canvas unit for sliced borders and <see cref="SetNativeSize"/>.</summary>
    public float PixelsPerUnitMultiplier = 1f;

    /// <summary>
    /// Shows the sprite named by <paramref name="reference"/> (a sprite's asset path or "atlas path#sprite
    /// name"); an atlas that is not loaded is asked for and the sprite shown when it is handed over.
    /// True when the sprite was set at once; a later call wins over an answer still to come.
    /// </summary>
    public bool SetSprite(string reference) => (_spriteRequest ??= new()).Resolve(reference, this, sprite => Sprite = sprite);

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null)
            return;
        RectTransform.SetSize(Sprite.Rect.Size / UnitScale);
    }

    public override void PopulateMesh(UiMesh mesh)
    {
        mesh.Clear();
        var r = RectTransform.Rect;
        if (r.Width <= 0 || r.Height <= 0)
            return;
        var color = DrawColor;
        switch (Type)
        {
            case ImageType.Sliced when Sprite is not null:
                AddSliced(mesh, r, color);
                break;
            case ImageType.Filled:
                AddFilled(mesh, r, color);
                break;
            default:
                mesh.AddQuad(r.Min, r.Max, Vector2.Zero, Vector2.One, color);
                break;
        }
    }

    private float UnitScale => PixelsPerUnitMultiplier > 0 ? PixelsPerUnitMultiplier : 1f;

    private void AddSliced(UiMesh mesh, Rect r, Color color)
    {
        var spriteSize = Sprite!.Rect.Size;
        var border = Vector4.Clamp(SliceBorder, Vector4.Zero, new Vector4(spriteSize.X, spriteSize.Y, spriteSize.X, spriteSize.Y));
        var left = border.X / UnitScale;
        var bottom = border.Y / UnitScale;
        var right = border.Z / UnitScale;
        var top = border.W / UnitScale;
        // Borders wider than the rectangle shrink together so the corners still meet.
        if (left + right > r.Width && left + right > 0)
        {
            var k = r.Width / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > r.Height && bottom + top > 0)
        {
            var k = r.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }
        ReadOnlySpan<float> xs = [r.XMin, r.XMin + left, r.XMax - right, r.XMax];
        ReadOnlySpan<float> ys = [r.YMin, r.YMin + bottom, r.YMax - top, r.YMax];
        ReadOnlySpan<float> us = [0, border.X / spriteSize.X, 1 - border.Z / spriteSize.X, 1];
        ReadOnlySpan<float> vs = [0, border.Y / spriteSize.Y, 1 - border.W / spriteSize.Y, 1];
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                if ((x == 1 && y == 1 && !FillCenter) || xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y])
                    continue;
                mesh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), color);
            }
        }
    }

    private void AddFilled(UiMesh mesh, Rect r, Color color)
    {
        var amount = Math.Clamp(FillAmount, 0f, 1f);
        if (amount <= 0)
            return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                var w = r.Width * amount;
                if (FillOrigin == 1)
                    mesh.AddQuad(new Vector2(r.XMax - w, r.YMin), r.Max, new Vector2(1 - amount, 0), Vector2.One, color);
                else
                    mesh.AddQuad(r.Min, new Vector2(r.XMin + w, r.YMax), Vector2.Zero, new Vector2(amount, 1), color);
                break;
            case FillMethod.Vertical:
                var h = r.Height * amount;
                if (FillOrigin == 1)
                    mesh.AddQuad(new Vector2(r.XMin, r.YMax - h), r.Max, new Vector2(0, 1 - amount), Vector2.One, color);
                else
                    mesh.AddQuad(r.Min, new Vector2(r.XMax, r.YMin + h), Vector2.Zero, new Vector2(1, amount), color);
                break;
            default:
                AddRadial(mesh, r, color, amount);
                break;
        }
    }

    // A fan around the centre: one boundary point where the sweep starts, one at every rectangle corner it
    // passes, one where it ends.
    private void AddRadial(UiMesh mesh, Rect r, Color color, float amount)
    {
        if (amount >= 1)
        {
            mesh.AddQuad(r.Min, r.Max, Vector2.Zero, Vector2.One, color);
            return;
        }
        var start = FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        var sign = FillClockwise ? -1f : 1f;
        var sweep = 360f * amount;
        var cornerAngle = MathF.Atan2(r.Height, r.Width) * 180f / MathF.PI;
        Span<float> stops = stackalloc float[6];
        var count = 0;
        stops[count++] = 0;
        foreach (var corner in (ReadOnlySpan<float>)[cornerAngle, 180 - cornerAngle, 180 + cornerAngle, 360 - cornerAngle])
        {
            var s = Mod(sign * (corner - start), 360f);
            if (s > 0 && s < sweep)
                stops[count++] = s;
        }
        stops[count++] = sweep;
        stops[..count].Sort();
        var center = mesh.AddVertex(r.Center, new Vector2(0.5f, 0.5f), color);
        var previous = -1;
        for (var i = 0; i < count; i++)
        {
            var p = Boundary(r, start + sign * stops[i]);
            var v = mesh.AddVertex(p, (p - r.Min) / r.Size, color);
            if (previous >= 0)
                mesh.AddTriangle(center, previous, v);
            previous = v;
        }
    }

    private static Vector2 Boundary(Rect r, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var tx = MathF.Abs(d.X) > 1e-6f ? r.Width / 2 / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? r.Height / 2 / MathF.Abs(d.Y) : float.MaxValue;
        return r.Center + d * MathF.Min(tx, ty);
    }

    private static float Mod(float a, float m) => ((a % m) + m) % m;
}
