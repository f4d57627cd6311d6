namespace Zorbel.Engine;

/// <summary>How a 2D body moves: pushed by forces, moved by code only, or not at all.</summary>
public enum RigidbodyType2D { Dynamic, Kinematic, Static }
