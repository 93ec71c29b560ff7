using System;

namespace Gravewood.Engine;

/// <summary>
/// Marks a component field that a copy of its object does not take over: runtime handles (physics
/// bodies, mixer voices, caches) that each copy must make for itself. The copy keeps the value its
/// constructor gave the field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>
/// Marks a [NotCopied] field that a recycled copy keeps from its last life (see
/// <see cref="GameObject.recycleCopies"/>): parts made once and reused, such as a collider's spare shapes.
/// Every other [NotCopied] field goes back to what the constructor gave it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeptOnReuseAttribute : Attribute { }
