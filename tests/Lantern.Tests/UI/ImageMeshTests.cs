/*
 * Checks the geometry that an image produces for its sliced and filled types. Each test sizes an
 * image with a small sprite, sets the type's options and has Mesh fill a new UiMesh. Positions,
 * texture coordinates and counts are then compared with values worked out by hand.
 */
using System.Numerics;
using Lantern.Assets;
using Lantern.UI;

namespace Lantern.Tests.UI;

public class ImageMeshTests : UiTest
{
    private Image NewImage(float w, float h)
    {
        var image = ImageBox(NewCanvas(), "image", 0, 0, w, h);
        // The 40 × 20 size matters: it turns slice borders in pixels into the texture coordinates
        // expected below. Each pixel takes four bytes.
        image.Sprite = Sprite.FromTexture(new Texture("t", 40, 20, new byte[40 * 20 * 4]));
        return image;
    }

    private static UiMesh Mesh(Image image)
    {
        var mesh = new UiMesh();
        image.PopulateMesh(mesh);
        return mesh;
    }

    [Fact]
    public void Sliced_images_keep_their_corners_and_stretch_the_middle()
    {
        var image = NewImage(200, 100);
        image.Type = ImageType.Sliced;
        image.SliceBorder = new Vector4(10, 5, 10, 5);
        var mesh = Mesh(image);
        // Nine patches with four vertices each; neighbours do not share vertices. Without the
        // centre, eight patches remain.
        Assert.Equal(9 * 4, mesh.Vertices.Count);
        var xs = mesh.Vertices.Select(v => v.Position.X).Distinct().Order().ToArray();
        var us = mesh.Vertices.Select(v => v.Uv.X).Distinct().Order().ToArray();
        Assert.Equal([0f, 10f, 190f, 200f], xs);
        // Borders of 10 on a texture 40 wide fall at 10/40 = 0.25 and 30/40 = 0.75.
        Assert.Equal([0f, 0.25f, 0.75f, 1f], us);

        image.FillCenter = false;
        Assert.Equal(8 * 4, Mesh(image).Vertices.Count);
        // Borders wider than the rectangle shrink together.
        image.RectTransform.SizeDelta = new Vector2(10, 100);
        // The two borders need 20 but only 10 is there, so both are halved to 5 and meet in the
        // middle.
        Assert.Equal([0f, 5f, 10f], Mesh(image).Vertices.Select(v => v.Position.X).Distinct().Order());
    }

    /// <summary>
    /// Horizontal origin 1 fills from the right: a quarter of 200 is 50, so x runs from 150 to 200.
    /// Radial origin 2 starts at the top and turns clockwise, so a quarter covers the upper right.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 150f, 0f, 200f, 100f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0f, 50f, 200f, 100f)]
    [InlineData(FillMethod.Radial360, 2, 0.25f, 100f, 50f, 200f, 100f)]
    [InlineData(FillMethod.Radial360, 0, 0.5f, 0f, 0f, 100f, 100f)]
    public void Filled_images_cover_the_filled_part(FillMethod method, int origin, float amount, float minX, float minY, float maxX, float maxY)
    {
        var image = NewImage(200, 100);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        image.Color = Color.Red;
        var mesh = Mesh(image);
        // Folding from the extremes gives the bounding box of the vertices, which is compared with
        // the expected corners.
        var min = mesh.Vertices.Aggregate(new Vector2(float.MaxValue), (m, v) => Vector2.Min(m, v.Position));
        var max = mesh.Vertices.Aggregate(new Vector2(float.MinValue), (m, v) => Vector2.Max(m, v.Position));
        AssertVector(new Vector2(minX, minY), min + new Vector2(0, 0));
        AssertVector(new Vector2(maxX, maxY), max);
        Assert.All(mesh.Vertices, v => Assert.Equal(Color.Red, v.Color));
        Assert.Equal(0, mesh.Indices.Count % 3);

        image.FillAmount = 0;
        Assert.Empty(Mesh(image).Vertices);
    }
}
