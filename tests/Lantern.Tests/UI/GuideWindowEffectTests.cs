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
}
