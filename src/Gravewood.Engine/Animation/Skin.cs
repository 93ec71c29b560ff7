/*
 * Holds attachments in one dictionary keyed by slot index and attachment name, so the same name
 * can stand for different attachments in different slots.
 */
using System.Collections.Generic;

namespace Gravewood.Engine.Animation;

/// <summary>A named set of attachments per slot. The "default" skin sits underneath every other skin.</summary>
public sealed class Skin
{
    public readonly string name;
    readonly Dictionary<(int slot, string name), RegionAttachment> attachments = new();

    public Skin(string name) => this.name = name;

    /// <summary>
    /// An attachment with the same slot and name replaces the earlier one.
    /// </summary>
    public void SetAttachment(int slotIndex, RegionAttachment attachment) => attachments[(slotIndex, attachment.name)] = attachment;

    /// <summary>
    /// Looks in this skin alone and gives null on a miss; falling back to the default skin is up to
    /// the caller.
    /// </summary>
    public RegionAttachment? GetAttachment(int slotIndex, string attachmentName)
        => attachments.TryGetValue((slotIndex, attachmentName), out var a) ? a : null;

    public int Count => attachments.Count;

    /// <summary>
    /// SkeletonData walks this to give each attachment its id.
    /// </summary>
    internal IEnumerable<KeyValuePair<(int slot, string name), RegionAttachment>> All => attachments;

    public override string ToString() => name;
}
