namespace Velmora.Engine.Physics;

/// <summary>Two colliders in creation order, so a pair found from either side is the same key.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public ColliderPair(Collider a, Collider b)
    {
        bool ordered = a.CreationIndex <= b.CreationIndex;
        A = ordered ? a : b;
        B = ordered ? b : a;
    }

    public Collider A { get; }

    public Collider B { get; }

    public bool Contains(Collider collider) => ReferenceEquals(A, collider) || ReferenceEquals(B, collider);

    public bool Equals(ColliderPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

    public override bool Equals(object? obj) => obj is ColliderPair other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(A.CreationIndex, B.CreationIndex);
}
