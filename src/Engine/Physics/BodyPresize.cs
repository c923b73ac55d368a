using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace PlankRacers.Engine;

/// <summary>
/// Sizes a new Jitter2 body's contact set, its island's set of bodies (and a moving body's list of bodies it
/// touches) ahead of its first contact. Jitter2 makes both empty and grows them at the first touch, inside its step: laid planks
/// take parked bodies that often never touched anything, so every plank laid in a race cost a small
/// allocation mid-race. Presized when the body is made (at a level's start), they cost nothing later.
/// The fields are internal in Jitter2 2.13: if a later version renames them, this logs once and does nothing.
/// </summary>
internal static class BodyPresize
{
    /// <summary>Contacts a body's set holds before it grows: the library's third size, so a ground tile
    /// or a laid plank under a crowd of racers and thrown planks does not grow it either.</summary>
    public const int Contacts = 17;

    /// <summary>Bodies the set of a new body's island holds before it grows (islands merge as bodies touch).</summary>
    public const int IslandBodies = 8;

    /// <summary>Touching bodies a moving body's list holds before it grows (the library's own first size).</summary>
    public const int Connections = 4;

    private static bool missing;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactSet(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    internal static extern ref HashSet<RigidBody> IslandBodySet(Jitter2.Collision.Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionList(RigidBody body);

    public static void Apply(RigidBody body, bool moving, Log? log)
    {
        if (missing) return;
        try
        {
            ContactSet(body).EnsureCapacity(Contacts);
            IslandBodySet(body.Island).EnsureCapacity(IslandBodies);
            if (moving) ConnectionList(body).EnsureCapacity(Connections);
        }
        catch (Exception e) when (e is MissingFieldException or MissingMemberException)
        {
            missing = true;
            log?.Info("Physics: this Jitter2 version keeps a body's contacts elsewhere; new bodies are not presized.");
        }
    }
}
