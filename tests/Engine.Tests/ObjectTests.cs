using System.Numerics;
using Xunit;

namespace Zorbel.Engine.Tests;

public class ObjectTests
{
    [Fact]
    public void Find_sees_only_active_objects_and_renames_and_walks_paths()
    {
        using var w = new TestWorld();
        var car = new GameObject("CarBody9");
        var smoke = new GameObject("Smoke");
        smoke.transform.SetParent(car.transform);
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);

        Assert.Same(car, GameObject.Find("CarBody9"));
        Assert.Same(smoke, GameObject.Find("CarBody9/Smoke"));
        Assert.Same(smoke, GameObject.Find("Smoke"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Null(GameObject.Find("CarBody9/Nothing"));

        car.name = "CarBody3";
        Assert.Null(GameObject.Find("CarBody9"));
        Assert.Same(smoke, GameObject.Find("CarBody3/Smoke"));

        smoke.SetActive(false);
        Assert.Null(GameObject.Find("CarBody3/Smoke"));
        car.SetActive(false);
        Assert.Null(GameObject.Find("CarBody3"));
    }

    [Fact]
    public void Find_returns_the_first_match_in_scene_order()
    {
        using var w = new TestWorld();
        var first = new GameObject("twin");
        var parent = new GameObject("parent");
        var second = new GameObject("twin");
        second.transform.SetParent(parent.transform);
        Assert.Same(first, GameObject.Find("twin"));
        first.SetActive(false);
        Assert.Same(second, GameObject.Find("twin"));
    }

    [Fact]
    public void A_copy_is_a_new_root_with_deep_copies_and_references_remapped_inside_the_subtree()
    {
        using var w = new TestWorld();
        var outside = new GameObject("Outside");
        var root = new GameObject("Tile");
        root.transform.position = new Vector3(2, 3, 0);
        var child = new GameObject("Part");
        child.transform.SetParent(root.transform);
        child.transform.localPosition = new Vector3(1, 0, 0);
        var rootRec = root.AddComponent<Recorder>();
        var childRec = child.AddComponent<Recorder>();
        rootRec.other = child;          // inside the subtree
        rootRec.buddy = childRec;       // inside the subtree
        childRec.other = outside;       // outside: stays
        rootRec.tag = "changed at run time";
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.sortingOrder = 7;

        var copy = GameObject.Instantiate(root);
        var copyRec = copy.GetComponent<Recorder>()!;
        var copyChild = copy.transform.Find("Part")!.gameObject;

        Assert.Equal("Tile(Clone)", copy.name);
        Assert.Null(copy.transform.parent);
        Assert.NotSame(root, copy);
        Assert.Equal(new Vector3(3, 3, 0), copyChild.transform.position);
        Assert.Same(copyChild, copyRec.other);
        Assert.Same(copyChild.GetComponent<Recorder>(), copyRec.buddy);
        Assert.Same(outside, copyChild.GetComponent<Recorder>()!.other);
        Assert.Equal("changed at run time", copyRec.tag);
        Assert.Equal(7, copy.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Same(child, rootRec.other);
    }

    [Fact]
    public void A_copy_of_a_child_keeps_its_world_placement()
    {
        using var w = new TestWorld();
        var parent = new GameObject("Canvas");
        parent.transform.localScale = new Vector3(0.05f, 0.05f, 0.05f);
        parent.transform.position = new Vector3(1, 1, 0);
        var tile = new GameObject("tile");
        tile.transform.SetParent(parent.transform, worldPositionStays: false);
        tile.transform.localPosition = new Vector3(20, 0, 0);
        var copy = GameObject.Instantiate(tile);
        Assert.Equal(tile.transform.position, copy.transform.position);
        Assert.Equal(tile.transform.lossyScale, copy.transform.lossyScale);
    }

    [Theory]
    [InlineData(0f, 2f, 0f, 2f, 0f)]
    [InlineData(90f, 2f, 0f, 0f, 2f)]
    [InlineData(180f, 1f, 1f, -1f, -1f)]
    public void World_and_local_positions_compose_through_rotated_and_scaled_parents(float parentRotation, float lx, float ly, float wx, float wy)
    {
        using var w = new TestWorld();
        var parent = new GameObject("P");
        parent.transform.localRotation = parentRotation;
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.transform.localPosition = new Vector3(lx, ly, 0);
        var p = child.transform.position;
        Assert.Equal(wx, p.X, 4);
        Assert.Equal(wy, p.Y, 4);
        child.transform.position = new Vector3(5, -3, 2);
        Assert.Equal(new Vector3(5, -3, 2), child.transform.position, new Vec3Comparer());
    }

    [Fact]
    public void Scale_and_depth_compose_and_set_parent_keeps_the_world_place()
    {
        using var w = new TestWorld();
        var strip = new GameObject("Strip");
        strip.transform.localScale = new Vector3(0.01f, 0.01f, 1);
        strip.transform.position = new Vector3(2, 0, 5);
        var cube = new GameObject("Cube");
        cube.transform.SetParent(strip.transform, worldPositionStays: false);
        cube.transform.localPosition = new Vector3(1000, 0, 1);
        Assert.Equal(new Vector3(12, 0, 6), cube.transform.position, new Vec3Comparer());
        cube.transform.SetParent(null);
        Assert.Equal(new Vector3(12, 0, 6), cube.transform.position, new Vec3Comparer());
        Assert.Equal(0.01f, cube.transform.localScale.X, 5);
    }

    [Fact]
    public void Scene_load_destroys_everything_but_the_kept_object_and_repeated_requests_load_once()
    {
        using var tc = new TempContent()
            .Scene("One", """{ "objects": [ { "name": "Main Camera", "components": [ { "type": "Camera" } ] }, { "name": "song", "components": [ { "type": "Keeper" } ] }, { "name": "Left" } ] }""")
            .Scene("Two", """{ "objects": [ { "name": "Main Camera", "components": [ { "type": "Camera" } ] }, { "name": "Right" } ] }""");
        using var w = new TestWorld(tc.Store);
        w.Host.Load("One");
        var song = GameObject.Find("song");
        int loads = w.World.scenes.loadCount;
        Scenes.LoadScene("Two");
        Scenes.LoadScene("Two");
        Assert.Equal("One", Scenes.activeSceneName);
        Assert.NotNull(GameObject.Find("Left"));
        w.Host.Step();
        Assert.Equal(loads + 1, w.World.scenes.loadCount);
        Assert.Equal("Two", Scenes.activeSceneName);
        Assert.Null(GameObject.Find("Left"));
        Assert.NotNull(GameObject.Find("Right"));
        Assert.Same(song, GameObject.Find("song"));
        Assert.True(song!.isAlive);
        w.Host.Step();
        Assert.Equal(loads + 1, w.World.scenes.loadCount);
    }

    sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
