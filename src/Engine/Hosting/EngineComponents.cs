namespace Zorbel.Engine;

/// <summary>The engine's components a scene file may name, registered by the hosts before any
/// scene is read (here, where every subsystem may be named). A new public component goes here (a
/// test fails for one left out).</summary>
public static class EngineComponents
{
    public static void Register()
    {
        ComponentRegistry.Register(typeof(Animator));
        ComponentRegistry.Register(typeof(AudioSource));
        ComponentRegistry.Register(typeof(BoxCollider2D));
        ComponentRegistry.Register(typeof(Camera));
        ComponentRegistry.Register(typeof(CircleCollider2D));
        ComponentRegistry.Register(typeof(DragObject));
        ComponentRegistry.Register(typeof(EdgeCollider2D));
        ComponentRegistry.Register(typeof(ParticleSystem));
        ComponentRegistry.Register(typeof(PolygonCollider2D));
        ComponentRegistry.Register(typeof(Rigidbody2D));
        ComponentRegistry.Register(typeof(SceneLoadButton));
        ComponentRegistry.Register(typeof(SphereCollider));
        ComponentRegistry.Register(typeof(SpriteRenderer));
        ComponentRegistry.Register(typeof(TextRenderer));
        ComponentRegistry.Register(typeof(WheelJoint2D));
    }
}
