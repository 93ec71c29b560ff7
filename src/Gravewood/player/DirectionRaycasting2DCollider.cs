namespace Gravewood;

/// <summary>Publishes whether anything lies just above, below, left or right of its probe points.</summary>
public class DirectionRaycasting2DCollider : DirectionRaycaster
{
    protected override void OnRayHit(RaycastHit2D hit)
    {
        var tag = hit.collider!.gameObject.tag;
        if (tag == "PointA") Log.Info("Collider tag: " + tag);
    }
}
