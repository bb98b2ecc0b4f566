using System.Numerics;
using AppCore.Platform.Nodes;

namespace AppCore.Platform.Input;

/// <summary>A pointer event as a node receives it.</summary>
/// <param name="Position">The pointer in stage space (design units, origin at the centre, y up).</param>
/// <param name="Delta">How far the pointer moved since the last event, in stage space.</param>
/// <param name="Target">The node the event is for.</param>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Node Target);
