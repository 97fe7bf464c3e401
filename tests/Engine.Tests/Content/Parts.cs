/*
 * Declares a component whose fields cover many kinds of value, from numbers and an enum to
 * references, lists, nested records and callback lists. Fire, FireWith and Count leave their
 * effect in fired, lastArg and lastCount, so a test can see which callback ran and with what
 * argument.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.Tests.Content;

public enum Mood
{
    Calm,
    Angry,
}

[Serializable]
public sealed class Segment
{
    public Vector2 from;
    public Vector2 to;
}

public sealed class Part : Component
{
    public int count;
    public float speed;
    public string label = "";
    public Mood mood;
    public Color tint = Color.white;
    public LayerMask mask;
    public Part? buddy;
    public SceneObject? other;
    public List<Part> friends = new();
    public Segment[] segments = [];
    public Segment span = new();
    public CallbackList onFire = new();
    public CallbackList<int> onCount = new();
    public int fired;
    public float lastArg;
    public int lastCount;

    [SerializeField]
    private int hidden = 0;

    public int Hidden => hidden;

    public void Fire() => fired++;

    public void FireWith(float v) => lastArg = v;

    public void Count(int n) => lastCount = n;
}
