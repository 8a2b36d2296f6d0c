using System.Numerics;
using Tintsmith.Engine.Geometry;

namespace Tintsmith.Engine;

/// <summary>A shape that ray casts can hit. Colliders of active objects register with the scene's physics.</summary>
public abstract class Collider : Component
{
    internal override bool WantsUpdate => false;

    protected internal override void OnEnable() => Physics.Register(this);
    protected internal override void OnDisable() => Physics.Unregister(this);

    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);
}
