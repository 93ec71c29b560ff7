namespace Gravewood;

/// <summary>A ledge the player hangs from when his body enters its trigger; "Jump" then climbs.</summary>
public class LedgeHang : Behaviour
{
    public Transform? playerPosition;
    public CameraFollowPlayer? mainCamera;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var player = other.gameObject.GetComponent<Player>();
        if (player == null) return;
        player.currentState = Player.PlayerStates.edgeIdle;
        if (mainCamera != null) mainCamera.follow = transform;
        player.GetComponent<Gravewood.Engine.Animation.SkeletonAnimation>()?.AnimationState.SetAnimation(0, "edgeIdle", true);
        if (playerPosition != null) player.transform.position = playerPosition.position;
    }
}
