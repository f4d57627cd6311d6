namespace Zorbel.Engine.Tests;

/// <summary>Keeps itself across loads when created.</summary>
public class Keeper : Behaviour
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(gameObject);
}
