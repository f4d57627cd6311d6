using System.Numerics;
using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// The drive's camera: keeps the offset it had from the followed body when the scene came up
/// (plus 2 in y, so the vehicle sits lower in the picture) and moves exactly with the body.
/// </summary>
public class CompleteCameraController : Behaviour
{
    /// <summary>The body to follow; set in the scene, replaced by the drive controller.</summary>
    public GameObject player = null!;
    /// <summary>Camera position minus the followed position at start, plus 2 in y.</summary>
    public Vector3 offset;

    protected override void Start()
    {
        offset = transform.position - player.transform.position;
        offset.Y += 2.0f;
    }

    protected override void LateUpdate()
    {
        transform.position = player.transform.position + offset;
    }
}
