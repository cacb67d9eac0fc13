using System.Numerics;
using Pellamor.Engine;

namespace Pellamor.Tests.Engine;

public enum Mood { Calm, Angry }

/// <summary>A plain data class held by a component; scene data writes it as an object of its fields.</summary>
public sealed class Gait
{
    public float speed;
    public int steps;
    public Mood mood;
}

/// <summary>One public field of every kind scene data can set.</summary>
public sealed class FieldZoo : Component
{
    public int count;
    public float speed;
    public double exact;
    public bool flag;
    public string? title = "unset";
    public Mood mood;
    public Vector2 size;
    public Vector3 spot;
    public int[] numbers = [];
    public List<string> words = new();
    public GameObject? target;
    public Collider2D? box;
    public List<GameObject> friends = new();
    public GameObject? nothing;
    public Gait? gait;
    public Template? spawn;
}

/// <summary>The part of a template that points into its own tree, and records what it saw when it woke.</summary>
public sealed class TemplateWiring : Component
{
    public int hp = 1;
    public GameObject? muzzle;
    public GameObject? self;
    public Collider2D? box;
    public Gait gait = new();
    public int[] path = [];

    public string wokeWith = "";

    public override void Awake() => wokeWith = $"muzzle={muzzle?.name ?? "none"} self={self?.name ?? "none"}";
}
