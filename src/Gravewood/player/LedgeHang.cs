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
        // a ledge made from a map knows no camera: the player's own follower is the one
        mainCamera ??= player.mainCamera;
        if (mainCamera != null) mainCamera.follow = transform;
        player.GetComponent<Gravewood.Engine.Animation.SkeletonAnimation>()?.AnimationState.SetAnimation(0, "edgeIdle", true);
        if (playerPosition == null) return;
        player.transform.position = playerPosition.position;
        // the grab holds him: the jump that carried him here would otherwise fling him on up while he hangs
        if (player.GetComponent<Gravewood.Engine.Physics.Rigidbody2D>() is { } body) body.velocity = Vector2.Zero;
    }
}
