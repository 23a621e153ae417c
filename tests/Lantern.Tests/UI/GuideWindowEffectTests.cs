using System.Numerics;
using Lantern.Assets;
using Lantern.UI;

namespace Lantern.Tests.UI;

public class GuideWindowEffectTests : UiTest
{
    private static (Image Image, Material Material) Overlay()
    {
        // The image covers the 540 × 960 canvas from its lower-left corner, so canvas (0, 0) is image (270, 480).
        var image = ImageBox(NewCanvas(), "overlay", 0, 0, 540, 960);
        image.Color = new Color(0, 0, 0, 0.6f);
        image.Material = new Material("guide", Shader.Find(GuideWindowEffect.EffectName));
        return (image, image.Material);
    }

    private static UiMesh Built(Graphic graphic)
    {
        var mesh = new UiMesh();
        graphic.BuildMesh(mesh);
        return mesh;
    }

    private static IEnumerable<(Vector2 A, Vector2 B, Vector2 C)> Triangles(UiMesh mesh)
    {
        for (var i = 0; i < mesh.Indices.Count; i += 3)
            yield return (mesh.Vertices[mesh.Indices[i]].Position, mesh.Vertices[mesh.Indices[i + 1]].Position, mesh.Vertices[mesh.Indices[i + 2]].Position);
    }

    private static float Area((Vector2 A, Vector2 B, Vector2 C) t) =>
        MathF.Abs((t.B.X - t.A.X) * (t.C.Y - t.A.Y) - (t.C.X - t.A.X) * (t.B.Y - t.A.Y)) / 2;

    [Theory]
    // half width, half height, centre x, y (canvas space) → the window's part of the image, in image space
    [InlineData(100f, 50f, 0f, 0f, 170f, 430f, 370f, 530f)]
    [InlineData(60f, 40f, -250f, 460f, 0f, 900f, 80f, 960f)]
    [InlineData(1600f, 1600f, 0f, 0f, 0f, 0f, 540f, 960f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void The_image_is_drawn_everywhere_but_the_window(float halfX, float halfY, float cx, float cy, float minX, float minY, float maxX, float maxY)
    {
        var (image, material) = Overlay();
        material.SetFloat("_SliderX", halfX);
        material.SetFloat("_SliderY", halfY);
        material.SetVector("_Center", new Vector4(cx, cy, 0, 0));
        var mesh = Built(image);

        var window = Rect.FromMinMax(new Vector2(minX, minY), new Vector2(maxX, maxY));
        Assert.Equal(540f * 960f - window.Width * window.Height, Triangles(mesh).Sum(Area), 1f);
        foreach (var t in Triangles(mesh))
        {
            var centroid = (t.A + t.B + t.C) / 3;
            Assert.False(window.Width > 0 && window.Contains(centroid) && Area(t) > 1e-3f, $"a triangle at {centroid} lies in the window");
        }
        // Cut corners keep the image's colour and the texture coordinate of where they lie.
        Assert.All(mesh.Vertices, v =>
        {
            Assert.Equal(image.Color, v.Color);
            AssertVector(v.Position / new Vector2(540, 960), v.Uv);
        });
    }

    [Fact]
    public void Without_the_effect_or_with_a_released_material_the_whole_image_is_drawn()
    {
        var (image, material) = Overlay();
        material.SetFloat("_SliderX", 100);
        material.SetFloat("_SliderY", 100);
        Assert.NotEqual(4, Built(image).Vertices.Count);

        image.Material = new Material("plain", Shader.Find("UI/Default"));
        Assert.Equal(4, Built(image).Vertices.Count);
        image.Material = material;
        EngineObject.DestroyImmediate(material);
        Assert.Equal(4, Built(image).Vertices.Count);
    }

    private static bool Covered(UiMesh mesh, Vector2 p) => Triangles(mesh).Any(t =>
    {
        static float Side(Vector2 a, Vector2 b, Vector2 q) => (b.X - a.X) * (q.Y - a.Y) - (b.Y - a.Y) * (q.X - a.X);
        var (d1, d2, d3) = (Side(t.A, t.B, p), Side(t.B, t.C, p), Side(t.C, t.A, p));
        return Area(t) > 1e-3f && !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    });

    [Theory]
    // half width, half height, "_Radius" → the radius drawn (at most half the smaller side)
    [InlineData(50f, 50f, 1000f, 50f)]
    [InlineData(100f, 40f, 16f, 16f)]
    [InlineData(100f, 40f, 60f, 40f)]
    [InlineData(100f, 40f, 0f, 0f)]
    public void The_window_has_round_corners_of_its_radius_drawn_in_the_dimming(float halfX, float halfY, float radius, float drawn)
    {
        var (image, material) = Overlay();
        material.SetFloat("_SliderX", halfX);
        material.SetFloat("_SliderY", halfY);
        material.SetFloat("_Radius", radius);
        material.SetVector("_Center", new Vector4(20, -30, 0, 0));
        var mesh = Built(image);

        // The window's centre in image space.
        var centre = new Vector2(290, 450);
        Assert.False(Covered(mesh, centre));
        foreach (var corner in new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) })
        {
            var boxCorner = centre + corner * new Vector2(halfX, halfY);
            // Just inside the window's box at its corner: dimmed when the corner is rounded, clear when it is square.
            Assert.Equal(drawn > 0, Covered(mesh, boxCorner - corner * 1.5f));
            // Just inside the arc, on the diagonal from the arc's centre: clear.
            var arcCentre = boxCorner - corner * drawn;
            Assert.False(Covered(mesh, arcCentre + Vector2.Normalize(corner) * MathF.Max(0, drawn - 1.5f) - corner * 0.5f));
            // Just outside the window: dimmed.
            Assert.True(Covered(mesh, boxCorner + corner * 1.5f));
        }
        var cut = 4 * halfX * halfY - (4 - MathF.PI) * drawn * drawn;
        Assert.Equal(540f * 960f - cut, Triangles(mesh).Sum(Area), 540f * 960f * 2e-3f);
        Assert.All(mesh.Vertices, v => AssertVector(v.Position / new Vector2(540, 960), v.Uv));
    }
}
