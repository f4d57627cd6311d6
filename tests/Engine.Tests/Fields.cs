using System.Numerics;

namespace Zorbel.Engine.Tests;

public class Fields : Behaviour
{
    public float speed;
    public int count;
    public string label = "";
    public bool flag;
    public Vector3 where;
    public Color tint = Color.white;
    public List<float> numbers = new();
    public GameObject? target;
    public Transform? place;
}
