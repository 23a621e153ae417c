using System.Numerics;
using Lantern.Assets;
using Lantern.Rendering;

namespace Lantern.UI;

/// <summary>
/// Something drawn on a canvas inside its object's rectangle. It has a colour, a tint that controls
/// fade towards (colour transitions), and takes part in pointer hit tests while <see cref="RaycastTarget"/> is set.
/// The renderer asks it for geometry with <see cref="BuildMesh"/>: <see cref="PopulateMesh"/> gives the
/// graphic's own triangles (vertex colours already hold colour × tint), then its material's effect may change them.
/// </summary>
public abstract class Graphic : Behaviour
{
    // Main thread only, like all UI: the graphic's own triangles before its material's effect reshapes them.
    private static readonly UiMesh EffectSource = new();

    private Color _tint = Color.White;
    private Color _fadeFrom;
    private Color _fadeTo;
    private float _fadeElapsed;
    private float _fadeDuration;

    public Color Color = Color.White;

    /// <summary>Whether pointer hit tests can find this graphic.</summary>
    public bool RaycastTarget = true;

    /// <summary>The material drawn with; null (or a released one) draws with the default UI effect. A shared asset: its changes reach every graphic using it.</summary>
    public Material? Material;

    public RectTransform RectTransform => Transform as RectTransform ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The nearest enabled canvas on this object or above it, or null when the graphic is not on a canvas.</summary>
    public Canvas? Canvas => UI.Canvas.NearestEnabled(Transform);

    /// <summary>The multiplier applied on top of <see cref="Color"/>; white unless a transition set it.</summary>
    public Color Tint => _tint;

    /// <summary>The colour drawn: <see cref="Color"/> × <see cref="Tint"/>.</summary>
    public Color DrawColor => Color * _tint;

    /// <summary>Moves the tint to <paramref name="target"/> over <paramref name="duration"/> seconds of unscaled time (at once when 0).</summary>
    public void FadeTint(Color target, float duration)
    {
        if (duration <= 0 || !IsActiveAndEnabled)
        {
            _tint = target;
            _fadeDuration = 0;
            UiSystem.StopFade(this);
            return;
        }
        _fadeFrom = _tint;
        _fadeTo = target;
        _fadeElapsed = 0;
        _fadeDuration = duration;
        UiSystem.StartFade(this);
    }

    /// <summary>
    /// True when this graphic is hit at the screen point: inside its rectangle and accepted by every
    /// enabled <see cref="IRaycastFilter"/> on its object and its parents.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!UiGeometry.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera))
            return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is IRaycastFilter filter && c.IsActiveAndEnabled && !AcceptsPoint(filter, c, screenPoint, eventCamera))
                    return false;
            }
        }
        return true;
    }

    /// <summary>Fills <paramref name="mesh"/> with this graphic's triangles in local coordinates; the default draws nothing.</summary>
    public virtual void PopulateMesh(UiMesh mesh) => mesh.Clear();

    /// <summary>The triangles drawn: <see cref="PopulateMesh"/>, reshaped by the material's effect when it has one (<see cref="GuideWindowEffect"/>).</summary>
    public void BuildMesh(UiMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (Material is not { IsDestroyed: false } material || material.Shader.EffectName != GuideWindowEffect.EffectName)
        {
            PopulateMesh(mesh);
            return;
        }
        PopulateMesh(EffectSource);
        GuideWindowEffect.Apply(this, material, EffectSource, mesh);
    }

    /// <summary>Advances a running tint fade; false once it has finished.</summary>
    internal bool AdvanceFade(float unscaledDelta)
    {
        if (_fadeDuration <= 0)
            return false;
        _fadeElapsed += unscaledDelta;
        var t = Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        _tint = Color.Lerp(_fadeFrom, _fadeTo, t);
        if (t < 1f)
            return true;
        _fadeDuration = 0;
        return false;
    }

    protected internal override void OnComponentAwake() => _ = RectTransform;

    protected internal override void OnComponentDisable()
    {
        if (_fadeDuration > 0)
        {
            _tint = _fadeTo;
            _fadeDuration = 0;
            UiSystem.StopFade(this);
        }
    }

    // A filter that throws is reported and ignored, so one broken script cannot block or open the whole UI.
    private static bool AcceptsPoint(IRaycastFilter filter, Component owner, Vector2 point, Camera? camera)
    {
        try
        {
            return filter.IsRaycastLocationValid(point, camera);
        }
        catch (Exception e)
        {
            Engine.ReportException(e, owner);
            return true;
        }
    }
}
