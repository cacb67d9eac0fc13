namespace Pellamor.Engine;

/// <summary>Marks an object as a moving body: its colliders are tested against every other collider for trigger contacts.</summary>
public sealed class Rigidbody2D : Component
{
}
