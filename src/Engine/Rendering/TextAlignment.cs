namespace Zorbel.Engine;

public enum TextAlignment { Left, Center, Right }
