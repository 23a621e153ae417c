/*
 * Builds the sample bundle that the bundle tests load, rewrite and damage. Everything returns a
 * fresh writer per call, so a caller can turn it into bytes or a bundle without touching another
 * test's copy. The path constants serve both as the keys the assets are added under and as the
 * references between them: controller to clip, clip to sprite and atlas, and those two to the
 * texture. Renaming one constant therefore keeps the links intact.
 */
using Lantern.Assets;
using Lantern.Bundles;

namespace Lantern.Tests.Bundles;

/// <summary>Bundles built with the real writer: one asset of every type, with references between them.</summary>
public static class Fixtures
{
    public const string Texture = "Assets/Art/Hero.png";
    public const string Sprite = "Assets/Art/Hero.sprite";
    /// <summary>
    /// A sprite inside the atlas is referred to by this path, '#' and its name, as the second frame
    /// of the clip does with '#left'.
    /// </summary>
    public const string Atlas = "Assets/Art/Icons.spriteatlas";
    /// <summary>
    /// Its content opens with a byte order mark and holds a character outside ASCII, so the text's
    /// encoding is exercised too.
    /// </summary>
    public const string Text = "Assets/Data/Items.json";
    public const string Font = "Assets/Fonts/Main.ttf";
    public const string Shader = "Assets/Shaders/Additive.shader";
    public const string Material = "Assets/Materials/Glow.mat";
    public const string Prefab = "Assets/Prefabs/Coin.prefab";
    public const string Scene = "Assets/Scenes/Game.scene";
    public const string Clip = "Assets/Anim/Walk.anim";
    public const string Controller = "Assets/Anim/Hero.controller";
    public const string Sound = "Assets/Audio/Coin.wav";

    /// <summary>A 4x2 image: the left half red, the right half blue with alpha 128.</summary>
    public static byte[] Png() => TestPng.Encode(4, 2, (x, _) => x < 2 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)128));

    /// <summary>Bytes that carry a TrueType signature.</summary>
    public static byte[] FontBytes() => [0, 1, 0, 0, 0, 4, 0, 0, 1, 2, 3, 4, 5, 6, 7, 8];

    /// <summary>
    /// The sprite starts at X = 2 and is 2 wide, which is the blue right half of the 4x2 image; the
    /// atlas sprite 'left' is 2x2 and 'whole' gives no size. At 10 frames a second the clip's
    /// second key and its event, both at 0.1, fall one frame after the start.
    /// </summary>
    public static BundleWriter Everything(string name = "everything") => new BundleWriter(name)
        .AddTexture(Texture, Png())
        .AddSprite(Sprite, new SpriteData { Texture = Texture, X = 2, Y = 0, Width = 2, Height = 2, PivotX = 0.5f, PivotY = 0, PixelsPerUnit = 2 })
        .AddSpriteAtlas(Atlas, new SpriteAtlasData
        {
            Texture = Texture,
            Sprites = [new SpriteData { Name = "left", Width = 2, Height = 2 }, new SpriteData { Name = "whole" }],
        })
        .AddTextAsset(Text, "\uFEFF{\"items\":[\"剑\"]}")
        .AddFont(Font, FontBytes())
        .AddAudioClip(Sound, Audio.TestWav.Pcm16([0, 1000, -1000, 0]))
        .AddShader(Shader, "Sprites/Additive")
        .AddMaterial(Material, new MaterialData
        {
            Shader = "Sprites/Additive",
            Floats = { ["_Glow"] = 2.5f },
            Vectors = { ["_Offset"] = [1, 2] },
            Colors = { ["_Color"] = "#ff000080" },
        })
        .AddPrefab(Prefab, "{\"objects\":[]}")
        .AddScene(Scene, "{\"name\":\"Game\"}")
        .AddAnimationClip(Clip, new AnimationClipData
        {
            FrameRate = 10,
            Frames = [new SpriteKeyframeData { Time = 0, Sprite = Sprite }, new SpriteKeyframeData { Time = 0.1f, Sprite = Atlas + "#left" }],
            Events = [new AnimationEvent { Time = 0.1f, Function = "OnStep", IntParameter = 3 }],
        })
        .AddAnimatorController(Controller, new AnimatorControllerData
        {
            Parameters = [new AnimatorParameter { Name = "speed", Type = AnimatorParameterType.Float }],
            States = [new AnimatorStateData { Name = "Idle" }, new AnimatorStateData { Name = "Walk", Clip = Clip, Speed = 2 }],
            Transitions =
            [
                new AnimatorTransition
                {
                    // Idle has no clip and Walk plays the fixture's clip at speed 2, so the
                    // controller covers both kinds of state.
                    From = "Idle", To = "Walk",
                    Conditions = [new AnimatorCondition { Parameter = "speed", Mode = AnimatorConditionMode.Greater, Threshold = 0.1f }],
                },
            ],
        });
}
