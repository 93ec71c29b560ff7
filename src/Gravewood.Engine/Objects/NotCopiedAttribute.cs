using System;

namespace Gravewood.Engine;

/// <summary>
/// Marks a component field that a copy of its object does not take over: runtime handles (physics
/// bodies, mixer voices, caches) that each copy must make for itself. The copy keeps the value its
/// constructor gave the field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }
