using System.Numerics;
using Xunit;

namespace Zorbel.Engine.Tests;

public class DragObjectTests
{
    /// <summary>A draggable piece at the point: a 2-unit box that takes the pointer, drawn at order 5.</summary>
    static GameObject Piece(Vector3 at, bool pointerOnSphere = false)
    {
        var go = new GameObject("piece");
        go.transform.position = at;
        go.AddComponent<SpriteRenderer>().sortingOrder = 5;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2, 2);
        if (pointerOnSphere)
        {
            box.receivesPointer = false;
            go.AddComponent<SphereCollider>().radius = 1;
        }
        go.AddComponent<DragObject>();
        return go;
    }

    static void Move(TestWorld w, Vector3 to) { w.Host.MoveWorld(to); w.Host.Step(); }

    /// <summary>Equal up to the rounding of the screen-to-world round trip.</summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // pressed through a sphere, the 2D box only meets other colliders
    public void Press_picks_up_with_the_offset_the_piece_follows_while_held_and_stays_where_released(bool sphere)
    {
        using var w = new TestWorld();
        w.AddCamera();
        var go = Piece(new Vector3(1, 1, 2), sphere);
        w.Host.Step();

        w.Host.PressWorld(new Vector3(1.5f, 0.5f, 0));
        w.Host.Step();
        Near(new Vector3(1, 1, 2), go.transform.position);
        Move(w, new Vector3(4.5f, 2.5f, 0));
        Near(new Vector3(4, 3, 2), go.transform.position);
        Move(w, new Vector3(-2.5f, -1.5f, 0));
        Near(new Vector3(-3, -1, 2), go.transform.position);
        w.Host.ReleaseWorld(new Vector3(-2.5f, -1.5f, 0));
        w.Host.Step();
        Move(w, new Vector3(6, 4, 0));
        Near(new Vector3(-3, -1, 2), go.transform.position);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_drag_ends_when_the_2D_collider_is_switched_off()
    {
        using var w = new TestWorld();
        w.AddCamera();
        var go = Piece(Vector3.Zero, pointerOnSphere: true);
        w.Host.Step();
        w.Host.PressWorld(Vector3.Zero);
        w.Host.Step();
        Move(w, new Vector3(1, 0, 0));
        go.GetComponent<BoxCollider2D>()!.enabled = false;
        Move(w, new Vector3(3, 0, 0));
        Move(w, new Vector3(5, 2, 0));
        Near(new Vector3(1, 0, 0), go.transform.position);
        Assert.False(go.GetComponent<DragObject>()!.isHeld);

        // Pressed again while the collider is off: not picked up.
        w.Host.ReleaseWorld(new Vector3(5, 2, 0));
        w.Host.Step();
        w.Host.PressWorld(new Vector3(1, 0, 0));
        w.Host.Step();
        Move(w, new Vector3(-4, -2, 0));
        Near(new Vector3(1, 0, 0), go.transform.position);
    }

    [Fact]
    public void A_held_piece_is_drawn_on_top_and_gets_its_order_back_when_dropped()
    {
        using var w = new TestWorld();
        w.AddCamera();
        var go = Piece(Vector3.Zero);
        var r = go.GetComponent<SpriteRenderer>()!;
        w.Host.Step();
        w.Host.PressWorld(Vector3.Zero);
        w.Host.Step();
        Assert.Equal(go.GetComponent<DragObject>()!.sortingOrderWhileHeld, r.sortingOrder);
        Move(w, new Vector3(2, 0, 0));
        w.Host.ReleaseWorld(new Vector3(2, 0, 0));
        w.Host.Step();
        Assert.Equal(5, r.sortingOrder);
    }

    [Fact]
    public void An_order_set_by_someone_else_during_the_drag_is_kept()
    {
        using var w = new TestWorld();
        w.AddCamera();
        var go = Piece(Vector3.Zero);
        var r = go.GetComponent<SpriteRenderer>()!;
        w.Host.Step();
        w.Host.PressWorld(Vector3.Zero);
        w.Host.Step();
        r.sortingOrder = 50;
        Move(w, new Vector3(2, 0, 0));
        w.Host.ReleaseWorld(new Vector3(2, 0, 0));
        w.Host.Step();
        Assert.Equal(50, r.sortingOrder);
    }
}
