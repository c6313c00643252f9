using System.Runtime.InteropServices;

namespace Engine;

/// <summary>A behaviour told about the trigger contacts of the 2D colliders on its object.</summary>
public interface ITriggerHandler2D
{
    /// <summary>The other collider began to overlap a collider of this object, one of the two being a trigger.</summary>
    void OnTriggerEnter2D(Collider2D other);

    /// <summary>The contact lasted through another physics step.</summary>
    void OnTriggerStay2D(Collider2D other);

    /// <summary>The contact ended: the shapes parted, or one collider was switched off or destroyed.</summary>
    void OnTriggerExit2D(Collider2D other);
}

/// <summary>
/// Finds the trigger contacts between the run's enabled 2D colliders after each fixed step and tells the enabled
/// <see cref="ITriggerHandler2D"/> behaviours on both objects: enter in the step a contact begins, stay in each later
/// step it lasts, exit in the step it ends. A contact needs a trigger on either side, a simulated
/// <see cref="Rigidbody2D"/> on either side (not the same body), and layers that collide
/// (<see cref="Physics.IgnoreLayerCollision2D"/>). A handler that throws is reported; the others still run.
/// </summary>
internal static class TriggerContacts
{
    /// <summary>Finds this step's contacts and sends their enter, stay and exit calls.</summary>
    public static void Step() => RunContext.Current.Physics.Step();
}

/// <summary>The 2D physics part of a run: the enabled colliders, the layer pairs that ignore each other, the contacts.</summary>
internal sealed class PhysicsState
{
    private readonly List<Collider2D> _colliders = new();
    private readonly uint[] _ignoredLayers = new uint[32];
    private HashSet<ContactPair> _contacts = new(), _previous = new();
    private int _nextContactId;

    public void Add(Collider2D collider)
    {
        collider.ContactId = ++_nextContactId;
        _colliders.Add(collider);
    }

    public void Remove(Collider2D collider) => _colliders.Remove(collider);

    public void IgnoreLayers(int a, int b, bool ignore)
    {
        if ((uint)a >= 32 || (uint)b >= 32) throw new ArgumentOutOfRangeException(ignore ? nameof(a) : nameof(b), "Layers are 0 to 31.");
        if (ignore)
        {
            _ignoredLayers[a] |= 1u << b;
            _ignoredLayers[b] |= 1u << a;
        }
        else
        {
            _ignoredLayers[a] &= ~(1u << b);
            _ignoredLayers[b] &= ~(1u << a);
        }
    }

    public bool IgnoresLayers(int a, int b) => (_ignoredLayers[a & 31] & (1u << (b & 31))) != 0;

    public void Step()
    {
        (_previous, _contacts) = (_contacts, _previous);
        _contacts.Clear();
        var colliders = CollectionsMarshal.AsSpan(_colliders);
        for (int i = 0; i < colliders.Length; i++)
            for (int j = i + 1; j < colliders.Length; j++)
                if (Touch(colliders[i], colliders[j])) _contacts.Add(ContactPair.Of(colliders[i], colliders[j]));

        // The sets are complete before any handler runs: what a handler changes counts from the next step on.
        foreach (var pair in _contacts)
        {
            if (_previous.Remove(pair)) Send(pair, static (h, other) => h.OnTriggerStay2D(other));
            else Send(pair, static (h, other) => h.OnTriggerEnter2D(other));
        }
        foreach (var pair in _previous) Send(pair, static (h, other) => h.OnTriggerExit2D(other));
        _previous.Clear();
    }

    private bool Touch(Collider2D a, Collider2D b)
    {
        if (!a.IsTrigger && !b.IsTrigger) return false;
        if (IgnoresLayers(a.SceneObject.Layer, b.SceneObject.Layer)) return false;
        Rigidbody2D? bodyA = a.Body, bodyB = b.Body;
        if (bodyA == bodyB) return false; // one body, or none at all
        if (bodyA is { TakesPart: false } || bodyB is { TakesPart: false }) return false;
        return a.Overlaps(b);
    }

    private static void Send(ContactPair pair, Action<ITriggerHandler2D, Collider2D> call)
    {
        SendTo(pair.A, pair.B, call);
        SendTo(pair.B, pair.A, call);
    }

    private static void SendTo(Collider2D own, Collider2D other, Action<ITriggerHandler2D, Collider2D> call)
    {
        if (own.IsDestroyed) return;
        var components = own.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler2D handler || components[i] is not Behaviour { IsActiveAndEnabled: true }) continue;
            try
            {
                call(handler, other);
            }
            catch (Exception e)
            {
                World.ErrorReporter(e);
            }
        }
    }

    /// <summary>Two colliders in contact, the one added first as A.</summary>
    private readonly record struct ContactPair(Collider2D A, Collider2D B)
    {
        public static ContactPair Of(Collider2D x, Collider2D y) => x.ContactId < y.ContactId ? new(x, y) : new(y, x);
    }
}
