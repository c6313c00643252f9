namespace Engine;

/// <summary>
/// Makes the 2D colliders of its object and of the objects below it one body that takes part in contacts: two
/// colliders touch only when at least one of them belongs to a simulated body, and never when both belong to the same
/// one. The engine moves nothing by force; scripts and behaviours move the body's transform.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    /// <summary>False takes the body's colliders out of every contact, as if it had none.</summary>
    public bool Simulated { get; set; } = true;

    internal bool TakesPart => Simulated && IsActiveAndEnabled;
}
