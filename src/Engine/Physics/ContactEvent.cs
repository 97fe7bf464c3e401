namespace Gravemarch.Engine.Physics;

/// <summary>One callback to deliver after the step, to both colliders of the pair.</summary>
internal readonly record struct ContactEvent(ContactEventKind Kind, ColliderPair Pair, ContactData Data);
