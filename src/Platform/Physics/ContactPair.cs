namespace Floatline.Platform.Physics;

/// <summary>Two overlapping volumes, ordered by their contact ids so a pair has one key.</summary>
internal readonly record struct ContactPair(Collider A, int IdA, Collider B, int IdB)
{
    public long Key => KeyOf(IdA, IdB);

    public static long KeyOf(int idA, int idB) =>
        idA < idB ? ((long)idA << 32) | (uint)idB : ((long)idB << 32) | (uint)idA;

    public static ContactPair Of(Collider a, Collider b) =>
        a.ContactId < b.ContactId ? new(a, a.ContactId, b, b.ContactId) : new(b, b.ContactId, a, a.ContactId);
}
