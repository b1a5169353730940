/*
 * Tests the object tree of a scene: sibling order, transforms through parents, active state, and
 * lookup by tag or component. The tests build a few objects in a fresh scene and read the results
 * directly, without starting or stepping it.
 */
using System.Numerics;
using HouseMiner.Engine;

namespace HouseMiner.Engine.Tests;

public class SceneObjectTests
{
    /// <summary>
    /// The object is taken out and put in at the index, so the siblings from there on shift by one
    /// and keep their order, instead of two rows trading places.
    /// </summary>
    [Fact]
    public void Sibling_index_moves_an_object_among_its_siblings()
    {
        var scene = new Scene();
        var list = scene.CreateObject("list");
        var rows = Enumerable.Range(0, 4).Select(i => scene.CreateObject($"row{i}", list)).ToArray();
        rows[3].SetSiblingIndex(1);
        Assert.Equal(new[] { "row0", "row3", "row1", "row2" }, list.Children.Select(c => c.Name));
        Assert.Equal(1, rows[3].SiblingIndex);
    }

    /// <summary>
    /// The parent is moved, scaled and turned, so the local position has to be worked out anew: (1,
    /// 2, 3) minus (5, 0, 0) is (-4, 2, 3), halved it is (-2, 1, 1.5), and that is turned back by
    /// 0.5 radians. Rounding on the way is why the comparison stops at four decimals.
    /// </summary>
    [Fact]
    public void Reparenting_with_keep_world_keeps_the_world_placement()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        parent.Transform.LocalScale = new Vector3(2);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var obj = scene.CreateObject("obj");
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);

        obj.SetParent(parent, keepWorld: true);

        var world = obj.Transform.WorldPosition;
        Assert.Equal(1, world.X, 4);
        Assert.Equal(2, world.Y, 4);
        Assert.Equal(3, world.Z, 4);
    }

    [Fact]
    public void A_child_follows_its_parent_and_active_in_hierarchy_looks_at_every_ancestor()
    {
        var scene = new Scene();
        var house = scene.CreateObject("house");
        var piece = scene.CreateObject("piece", house);
        piece.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Reads the matrix before the parent moves, so a value kept from this read and not renewed
        // would show up as a wrong world position below.
        _ = piece.Transform.LocalToWorld;
        house.Transform.LocalPosition = new Vector3(10, 0, 0);
        Assert.Equal(new Vector3(10, 1, 0), piece.Transform.WorldPosition);

        house.SetActive(false);
        Assert.True(piece.ActiveSelf);
        Assert.False(piece.ActiveInHierarchy);
    }

    /// <summary>
    /// "b" is switched off, so the plain search finds only the filter on "a", and includeInactive
    /// brings the count to two.
    /// </summary>
    [Fact]
    public void Find_with_tag_and_components_in_children()
    {
        var scene = new Scene();
        var houses = scene.CreateObject("Houses");
        houses.Tag = "Houses";
        var a = scene.CreateObject("a", houses);
        a.AddComponent<MeshFilter>();
        var b = scene.CreateObject("b", houses);
        b.AddComponent<MeshFilter>();
        b.SetActive(false);
        Assert.Same(houses, scene.FindWithTag("Houses"));
        Assert.Single(houses.GetComponentsInChildren<MeshFilter>());
        Assert.Equal(2, houses.GetComponentsInChildren<MeshFilter>(includeInactive: true).Count);
    }
}
