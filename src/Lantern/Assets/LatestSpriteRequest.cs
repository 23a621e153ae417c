namespace Lantern.Assets;

/// <summary>A component's sprite requests by reference: only the latest one's answer is applied, and none after the component is destroyed.</summary>
internal sealed class LatestSpriteRequest
{
    private int _latest;

    /// <summary>Resolves <paramref name="reference"/> (see <see cref="AtlasSpriteReference.Resolve"/>); true when set at once.</summary>
    public bool Resolve(string reference, EngineObject owner, Action<Sprite> set)
    {
        var request = ++_latest;
        return AtlasSpriteReference.Resolve(reference, sprite =>
        {
            if (request == _latest && !owner.IsDestroyed)
                set(sprite);
        });
    }
}
