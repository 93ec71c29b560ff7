namespace Gravewood;

/// <summary>
/// The sensor for solid level geometry: rays start at the sensor's own depth. The level is flat, so the
/// 3D rays of the up, down, left and right directions meet exactly what the plane's colliders hold.
/// </summary>
public class DirectionRaycastingMeshCollider : DirectionRaycaster
{
}
