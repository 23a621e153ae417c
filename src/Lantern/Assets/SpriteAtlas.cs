namespace Lantern.Assets;

/// <summary>A named set of sprites, usually cut from one texture.</summary>
public sealed class SpriteAtlas : Asset
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    /// <summary>Creates an atlas; sprite names must be unique.</summary>
    public SpriteAtlas(string name, IEnumerable<Sprite> sprites)
        : base(name)
    {
        foreach (var sprite in sprites)
        {
            if (!_sprites.TryAdd(sprite.Name, sprite))
                throw new ArgumentException($"Sprite atlas '{name}' has two sprites named '{sprite.Name}'.", nameof(sprites));
        }
    }

    public override AssetType Type => AssetType.SpriteAtlas;

    public int SpriteCount => _sprites.Count;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    /// <summary>All sprites, in the order they were given.</summary>
    public Sprite[] GetSprites() => _sprites.Values.ToArray();

    protected override void OnDestroyed()
    {
        foreach (var sprite in _sprites.Values)
            sprite.MarkDestroyed();
    }
}
