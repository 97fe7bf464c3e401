using System.Numerics;

namespace Gravemarch.Engine;

/// <summary>A finger on the screen; on the desktop the left mouse button is the first touch.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
