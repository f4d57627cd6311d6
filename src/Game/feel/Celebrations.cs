using Zorbel.Engine;

namespace Zorbel;

/// <summary>Shared by the celebrations: starts every particle system under an object.</summary>
public static class Celebrations
{
    public static void Burst(Transform root)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            child.gameObject.GetComponent<ParticleSystem>()?.Play();
        }
    }
}
