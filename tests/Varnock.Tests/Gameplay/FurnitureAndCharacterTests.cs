/*
 * Checks two components by calling them directly, without stepping any frames. ObstacleExtend
 * finds the seat or sprite renderer nearest to a transform and takes over sprites from other
 * renderers; CharacterExtendMsg looks up an animator by name. The helpers at the top build the
 * positioned transforms, renderers and sprites that the furniture tests need.
 */
using System.Numerics;
using Lantern;
using Lantern.Animation;
using Lantern.Assets;
using Lantern.Rendering;
using Varnock.Tests.Core;

namespace Varnock.Tests.Gameplay;

public class FurnitureAndCharacterTests : CoreTest
{
    private static Transform At(float x, float y, float z = 0)
    {
        var t = new SceneObject($"at {x},{y}").Transform;
        t.Position = new Vector3(x, y, z);
        return t;
    }

    private static SpriteRenderer RendererAt(float x, float y, Sprite? sprite = null)
    {
        var r = At(x, y).SceneObject.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        return r;
    }

    private static Sprite NewSprite(string name) => Sprite.FromTexture(new Texture(name, 2, 2, new byte[16]));

    [Fact]
    public void The_nearest_seat_and_sprite_are_measured_in_the_plane_and_ties_keep_the_first()
    {
        var furniture = new SceneObject("Sofa").AddComponent<ObstacleExtend>();
        // With no arrays assigned yet, both searches return null instead of throwing, so a caller
        // has to check the result.
        Assert.Null(furniture.GetNearestPos(At(0, 0)));
        Assert.Null(furniture.GetNeareatSpriteRenderer(At(0, 0)));

        // (3, 0) and (0, -3) are equally near; the far depth of the third seat does not count.
        furniture.chairPos = [At(5, 5), At(3, 0), At(0, -3), At(0, 3.5f, -100)];
        Assert.Same(furniture.chairPos[1], furniture.GetNearestPos(At(0, 0, 50)));
        // From (0, 2) the last seat is 1.5 away in the plane and the next nearest, (3, 0), about
        // 3.6. Counting the depth of -100 would make it the farthest instead.
        Assert.Same(furniture.chairPos[3], furniture.GetNearestPos(At(0, 2)));

        furniture.spriteRenderers = [RendererAt(4, 4), RendererAt(-1, 1)];
        Assert.Same(furniture.spriteRenderers[1], furniture.GetNeareatSpriteRenderer(At(0, 0)));
        Assert.Same(furniture.spriteRenderers, furniture.GetSpriteRenderers());
    }

    [Fact]
    public void Copying_sprites_stops_at_the_shorter_array()
    {
        var furniture = new SceneObject("Table").AddComponent<ObstacleExtend>();
        var old = NewSprite("old");
        furniture.spriteRenderers = [RendererAt(0, 0, old), RendererAt(1, 0, old)];
        var a = NewSprite("a");
        var b = NewSprite("b");

        // One source for two renderers changes the first and leaves the second on its old sprite.
        // The source of three further down fills both, and its third sprite is dropped.
        furniture.SetSpriteRenderer([RendererAt(0, 0, a)]);
        Assert.Equal([a, old], furniture.spriteRenderers.Select(r => r.Sprite));
        furniture.SetSpriteRenderer([RendererAt(0, 0, b), RendererAt(0, 0, b), RendererAt(0, 0, a)]);
        Assert.Equal([b, b], furniture.spriteRenderers.Select(r => r.Sprite));
    }

    [Fact]
    public void Animators_are_found_by_exact_name_and_an_unknown_name_raises_the_error()
    {
        var character = new SceneObject("Cat").AddComponent<CharacterExtendMsg>();
        var body = new SceneObject("body").AddComponent<Animator>();
        var face = new SceneObject("face").AddComponent<Animator>();
        var other = new SceneObject("face2").AddComponent<Animator>();
        // Two entries share the name "face", and the earlier one wins. "Body" differs from "body"
        // in case alone and counts as unknown.
        character.animatorRefs = [new AniamtorRef { name = "body", animator = body }, new AniamtorRef { name = "face", animator = face }, new AniamtorRef { name = "face", animator = other }];

        Assert.Same(face, character.GetAniamtorWithName("face"));
        Assert.Same(body, character.GetAniamtorWithName("body"));
        var error = Assert.Throws<KeyNotFoundException>(() => character.GetAniamtorWithName("Body"));
        Assert.Equal("Animator name is not matched!", error.Message);
        // The message is fixed text, so the name that was asked for travels in the exception's
        // Data.
        Assert.Equal("Body", error.Data["name"]);
    }
}
