using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Korvane.Engine;

/// <summary>
/// Two colliders that may touch. Touching is the union of Aether's touching contacts between their
/// fixtures and our own overlap test (for trigger pairs Aether does not collide); what the hooks were
/// last told is kept apart, so a pair that stops and starts within one step raises nothing.
/// </summary>
internal sealed class ContactPair
{
    public Collider A = null!;
    public Collider B = null!;
    public long Key;
    // Room from the start: pooled pairs are reused by both kinds, and a list's first add allocates.
    public readonly List<Contact> Contacts = new(4);

    /// <summary>Stamp of the last overlap pass that found the two overlapping.</summary>
    public int OverlapStamp = -1;

    // Stamp of the last kinematic probe of each side that found the pair.
    public int ProbedByA = -1;
    public int ProbedByB = -1;

    public int ProbedBy(Collider self) => ReferenceEquals(self, A) ? ProbedByA : ProbedByB;

    public void SetProbedBy(Collider self, int stamp)
    {
        if (ReferenceEquals(self, A))
            ProbedByA = stamp;
        else
            ProbedByB = stamp;
    }

    // The behaviours of each side told of the begin: only they hear stay and end.
    public readonly List<Behaviour> ToldA = new(4);
    public readonly List<Behaviour> ToldB = new(4);

    public bool Reported;
    public bool ReportedTrigger;
    public bool Detached;

    public bool IsTrigger => A.IsTrigger || B.IsTrigger;

    public Collider Other(Collider self) => ReferenceEquals(self, A) ? B : A;

    public List<Behaviour> ToldOf(Collider self) => ReferenceEquals(self, A) ? ToldA : ToldB;

    public void Reset()
    {
        A = null!;
        B = null!;
        Contacts.Clear();
        ToldA.Clear();
        ToldB.Clear();
        OverlapStamp = -1;
        ProbedByA = -1;
        ProbedByB = -1;
        Reported = false;
        ReportedTrigger = false;
        Detached = false;
    }

    public static long KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
}
