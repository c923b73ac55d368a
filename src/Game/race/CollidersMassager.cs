using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>Passes its object's trigger and collision contacts on to listeners set up with the scene (effects,
/// sounds); it adds none of its own.</summary>
public sealed class CollidersMassager : Behaviour
{
    /// <summary>Raised with each collider that enters this object's trigger.</summary>
    [NotCopied] public TriggerContactEvent TriggerEntered = new();

    /// <summary>Raised with each collision contact that starts on this object.</summary>
    [NotCopied] public CollisionContactEvent CollisionEntered = new();

    protected override void OnTriggerEnter(Collider other) => TriggerEntered.Invoke(other);

    protected override void OnCollisionEnter(Contact contact) => CollisionEntered.Invoke(contact);
}

/// <summary>An event with one argument, the collider entering a trigger; listeners come from the scene set-up.</summary>
public sealed class TriggerContactEvent : ContactEvent<Collider> { }

/// <summary>An event with one argument, a collision contact; listeners come from the scene set-up.</summary>
public sealed class CollisionContactEvent : ContactEvent<Contact> { }

/// <summary>Listeners joined and left by reference, each called in turn; one that throws is logged and does
/// not keep the others from hearing.</summary>
public abstract class ContactEvent<T>
{
    private readonly List<Action<T>> listeners = new(2);

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void Invoke(T argument)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](argument); }
            catch (Exception e) { Runtime.CurrentOrNull?.Log.Exception(e, $"a listener of {GetType().Name}"); }
        }
    }
}
