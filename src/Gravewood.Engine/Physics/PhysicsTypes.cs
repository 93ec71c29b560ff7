/*
 * Option sets for the physics code; the constraints are bit flags that combine, the others single
 * choices.
 */
using System;

namespace Gravewood.Engine.Physics;

public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    /// <summary>
    /// Equals 1 | 2 | 4 = 7, so test one axis with a mask, not equality.
    /// </summary>
    FreezeAll = FreezePositionX | FreezePositionY | FreezeRotation,
}

public enum ForceMode2D { Force = 0, Impulse = 1 }

public enum CapsuleDirection2D { Vertical = 0, Horizontal = 1 }
