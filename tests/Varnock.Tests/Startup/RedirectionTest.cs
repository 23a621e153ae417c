using Lantern;
using Varnock.Core;
using Varnock.Tests.Core;

namespace Varnock.Tests.Startup;

/// <summary>Base of the redirection tests: the fixture is the running domain; objects and bindings are made in code.</summary>
public abstract class RedirectionTest : StartupTest
{
    protected RedirectionTest() => LoadFixture();

    protected Type MoverType => HotType("HotStart.Mover");

    /// <summary>A hot Mover added from hot code, with its label set.</summary>
    protected Component AddMover(SceneObject obj, string label)
    {
        var mover = (Component)Hot("AddMover", obj)!;
        Set(mover, "label", label);
        return mover;
    }

    protected void Set(object target, string field, object? value) => Lantern.Scripting.MemberAccess.SetValue(target, field, value);

    /// <summary>A ClassBind on <paramref name="obj"/> for the fixture's Marker with the given label.</summary>
    protected static ClassBind BindMarker(SceneObject obj, string label)
    {
        var data = ClassBindFixture.Data("Marker", ClassBindFixture.Field("label", FieldType.String, label));
        data.classNamespace = "HotStart";
        return ClassBindFixture.Bind(obj, data);
    }

    /// <summary>The hot instances carried on <paramref name="obj"/>.</summary>
    protected static object[] Carried(SceneObject obj) =>
        obj.Components.OfType<Lantern.Scripting.IAdaptor>().Select(a => a.HotInstance).OfType<object>().ToArray();
}
