namespace Lantern;

/// <summary>
/// Brings the components of scene objects to life and back, in this order:
/// <list type="number">
/// <item>refresh (activation, enabling, adding, re-parenting): Awake once when the object is first active
/// in the hierarchy, then OnEnable; OnDisable when it stops taking part; parents before children, each
/// object's components in order;</item>
/// <item>destroy of a subtree: OnDisable everywhere, then OnDestroy everywhere (of awoken components),
/// then the subtree is detached and marked destroyed.</item>
/// </list>
/// While a subtree is being destroyed nothing in it comes to life again (a neighbour's OnDisable that shows
/// an object, a component added by OnDestroy), objects cannot be moved out of it or into it, and a second
/// destroy of it is ignored, so no component outlives its object.
/// </summary>
internal static class ObjectLifeCycle
{
    /// <summary>Brings a component's state in line with its switch and its object's activity.</summary>
    public static void Refresh(SceneObject obj, Component c)
    {
        if (c.IsDestroyed || c.Owner != obj || obj.IsBeingDestroyed)
            return;
        if (obj.ActiveInHierarchy && !c.IsAwake)
        {
            c.IsAwake = true;
            c.RunAwake();
            if (c.IsDestroyed || c.Owner != obj || obj.IsBeingDestroyed)
                return;
        }
        var on = obj.ActiveInHierarchy && c.EnabledSelf;
        if (on && !c.TakesPart)
        {
            c.TakesPart = true;
            Engine.Behaviours.Add(c);
            c.RunEnable();
        }
        else if (!on)
        {
            StopTakingPart(c);
        }
    }

    /// <summary>Refreshes every component of the subtree, parents first (children as they are once their parent is refreshed).</summary>
    public static void RefreshSubtree(SceneObject obj) =>
        HierarchyWalk.PreOrder(obj.Transform, t =>
        {
            var o = t.SceneObject;
            if (o.IsBeingDestroyed)
                return false;
            foreach (var c in o.ComponentList.ToArray())
                Refresh(o, c);
            return true;
        });

    /// <summary>Destroys the subtree now: OnDisable everywhere, then OnDestroy everywhere, then detach.</summary>
    public static void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsBeingDestroyed)
            return;
        MarkDying(obj);
        DisableForDestroy(obj);
        RunDestroys(obj);
        if (obj.Transform.Parent is null)
            obj.Scene.RemoveRoot(obj);
        else
            obj.Transform.DetachFromParent();
        MarkDestroyed(obj);
    }

    /// <summary>Destroys one component now: OnDisable (if it took part), then OnDestroy (if it was awake).</summary>
    public static void DestroyComponent(SceneObject obj, Component c)
    {
        if (c.IsDestroyed || c.Owner != obj)
            return;
        if (c is Transform)
            throw new InvalidOperationException($"The transform of '{obj.Name}' cannot be destroyed; destroy the object instead.");
        StopTakingPart(c);
        if (c.IsAwake)
            c.RunDestroy();
        obj.ComponentList.Remove(c);
        c.MarkDestroyed();
    }

    private static void StopTakingPart(Component c)
    {
        if (!c.TakesPart)
            return;
        c.TakesPart = false;
        Engine.Behaviours.Remove(c);
        c.RunDisable();
    }

    private static void MarkDying(SceneObject obj) =>
        HierarchyWalk.PreOrder(obj.Transform, t =>
        {
            t.SceneObject.IsBeingDestroyed = true;
            return true;
        });

    private static void DisableForDestroy(SceneObject obj) =>
        HierarchyWalk.PreOrder(obj.Transform, t =>
        {
            foreach (var c in t.SceneObject.ComponentList.ToArray())
                StopTakingPart(c);
            return true;
        });

    private static void RunDestroys(SceneObject obj) =>
        HierarchyWalk.PreOrder(obj.Transform, t =>
        {
            foreach (var c in t.SceneObject.ComponentList.ToArray())
            {
                if (c.IsAwake && !c.IsDestroyed)
                    c.RunDestroy();
            }
            return true;
        });

    // Children before their parent; the subtree is as it was when the marking began.
    private static void MarkDestroyed(SceneObject obj)
    {
        foreach (var t in HierarchyWalk.PostOrder(obj.Transform))
        {
            var o = t.SceneObject;
            foreach (var c in o.ComponentList)
                c.MarkDestroyed();
            o.MarkDestroyed();
        }
    }
}
