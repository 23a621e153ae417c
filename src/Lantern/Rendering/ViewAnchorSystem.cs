namespace Lantern.Rendering;

/// <summary>Fits the <see cref="ViewAnchor"/>s to their cameras' views in the render phase, ahead of any renderer, so cameras moved in <c>LateUpdate</c> are followed in the same frame.</summary>
internal sealed class ViewAnchorSystem : EngineSystem
{
    public static readonly ViewAnchorSystem Instance = new();

    private ViewAnchorSystem()
    {
    }

    public override int Order => -1000;

    protected internal override void Render() => ViewAnchor.ApplyAll();
}
