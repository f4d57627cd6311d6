namespace Zorbel.Engine;

/// <summary>Whether AddForce is a force through the next step or an impulse at once.</summary>
public enum ForceMode2D { Force, Impulse }
