using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// A pick-up group on the course: its children are single pieces (trigger colliders tagged "Stack"),
/// each worth one plank. The pieces come back together 2 s after the last one was taken.
/// </summary>
public class Stack : Behaviour
{
    /// <summary>Seconds from the last take to the group's return.</summary>
    public const float ReturnDelay = 2f;

    /// <summary>A piece was taken: (re)starts the wait before the group comes back.</summary>
    public void Collect()
    {
        CancelCall(nameof(Reactivate));
        CallLater(nameof(Reactivate), ReturnDelay);
    }

    /// <summary>Switches every piece on again.</summary>
    public void Reactivate()
    {
        foreach (var child in Node.Children) child.Owner.SetActive(true);
    }
}
