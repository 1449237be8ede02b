/*
 * Checks the scene tree: how transforms compose, what reparenting preserves, how siblings are
 * ordered, and how activity limits component searches and renderer collection. Each test builds a
 * small tree in a fresh headless host and reads the results directly, without stepping a frame.
 * Transforms and tree queries must therefore be up to date as soon as a property or parent
 * changes.
 */
using System.Numerics;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Rendering;

namespace Korrins.Runtime.Tests.Scene;

public class HierarchyTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Compares by distance because rotation by 90 degrees goes through floating-point trigonometry
    /// and rarely gives exact coordinates.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A local point is scaled, then rotated, then moved: (1, 0) becomes (2, 0), then (0, 2), then
    /// (10, 2). The child inherits scale 2, so its own point (0.25, 0) lands 0.5 further along the
    /// rotated axis, at (10, 2.5).
    /// </summary>
    [Fact]
    public void WorldTransformComposesParentScaleRotationAndPosition()
    {
        var parent = _host.Scene.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector2(10, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector2(2, 2);
        var child = _host.Scene.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector2(1, 0);

        Near(new Vector2(10, 2), child.Transform.Position);
        Assert.Equal(90, child.Transform.Rotation);
        Near(new Vector2(2, 2), child.Transform.LossyScale);
        Near(new Vector2(1, 0), parent.Transform.InverseTransformPoint(new Vector2(10, 2)));
        Near(new Vector2(10, 2.5f), child.Transform.TransformPoint(new Vector2(0.25f, 0)));

        // Setting the world position solves backwards for the local one: (10, 4) less (10, 0) is
        // (0, 4), turned back to (4, 0) and halved to (2, 0).
        child.Transform.Position = new Vector2(10, 4);
        Near(new Vector2(2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void SetParentKeepsWorldPlacementUnlessAskedNotTo()
    {
        var parent = _host.Scene.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector2(5, 5);
        parent.Transform.LocalScale = new Vector2(2, 2);
        var a = _host.Scene.CreateObject("a");
        a.Transform.LocalPosition = new Vector2(1, 1);
        var b = _host.Scene.CreateObject("b");
        b.Transform.LocalPosition = new Vector2(1, 1);

        a.SetParent(parent);
        b.SetParent(parent, worldPositionStays: false);

        Near(new Vector2(1, 1), a.Transform.Position);
        // The world scale stays 1 under a parent of scale 2, so the local scale must have been
        // compensated; half of 1 is the expected 0.5.
        Near(new Vector2(0.5f, 0.5f), a.Transform.LossyScale / 2);
        // Here the local position (1, 1) is kept, so the world position becomes 5 + 2 * 1 = 7 on
        // both axes.
        Near(new Vector2(7, 7), b.Transform.Position);
        // "a" is already a child of parent, so this would close a loop in the tree, as would
        // parenting an object to itself.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(a));
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
    }

    [Fact]
    public void SiblingOrderAndActivityFollowTheTree()
    {
        var root = _host.Scene.CreateObject("root");
        var a = _host.Scene.CreateObject("a", root);
        var b = _host.Scene.CreateObject("b", root);
        var c = _host.Scene.CreateObject("c", root);

        c.SetAsFirstSibling();
        // An index past the end is clamped to the last place: c, a, b becomes c, b, a.
        a.SetSiblingIndex(5);
        Assert.Equal(["c", "b", "a"], root.Children.Select(o => o.Name));
        Assert.Equal(1, b.GetSiblingIndex());

        root.SetActive(false);
        Assert.True(b.ActiveSelf);
        Assert.False(b.ActiveInHierarchy);
        // Leaving the inactive root makes b active again because its own flag was never cleared.
        // It joins the end of the root list.
        b.SetParent(null);
        Assert.True(b.ActiveInHierarchy);
        Assert.Equal(["root", "b"], _host.Scene.RootObjects.Select(o => o.Name));
    }

    [Fact]
    public void FindComponentsSearchesDepthFirstAndSkipsInactiveUnlessAsked()
    {
        var root = _host.Scene.CreateObject("root");
        var hidden = _host.Scene.CreateObject("hidden", root);
        hidden.AddComponent<CircleRenderer>();
        hidden.SetActive(false);
        _host.Scene.CreateObject("shown", root).AddComponent<RectangleRenderer>();
        _host.Scene.CreateObject("other").AddComponent<SpriteRenderer>();

        Assert.Equal(["shown", "other"], _host.Scene.FindComponents<Renderer>().Select(r => r.GameObject.Name));
        Assert.Equal(["hidden", "shown", "other"], _host.Scene.FindComponents<Renderer>(includeInactive: true).Select(r => r.GameObject.Name));
        // The single search follows the same rule: it passes over the hidden circle, although that
        // comes first in the tree, and finds the rectangle.
        Assert.IsType<RectangleRenderer>(_host.Scene.FindComponent<Renderer>());
        Assert.Null(_host.Scene.FindComponent<TextRenderer>());
    }

    /// <summary>
    /// back and overBack share the default sorting order, so the parent precedes its child; front
    /// follows with order 5. The disabled renderer is left out.
    /// </summary>
    [Fact]
    public void RenderersAreCollectedBySortingOrderThenTreeOrder()
    {
        var back = _host.Scene.CreateObject("back").AddComponent<RectangleRenderer>();
        var front = _host.Scene.CreateObject("front").AddComponent<RectangleRenderer>();
        front.SortingOrder = 5;
        var overBack = _host.Scene.CreateObject("overBack", back.GameObject).AddComponent<CircleRenderer>();
        var off = _host.Scene.CreateObject("off").AddComponent<CircleRenderer>();
        off.Enabled = false;

        var list = new List<Renderer>();
        _host.Scene.CollectRenderers(list);

        Assert.Equal([back, overBack, front], list);
    }
}
