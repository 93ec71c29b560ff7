namespace Gravewood;

/// <summary>One step of the cameras' follow: the camera moves by five times the step time of its gap to the target, in x and y only.</summary>
public static class CameraFollowStep
{
    const float FollowFactor = 5f; // per second

    public static Vector3 Next(Vector3 camera, Vector3 target, float stepTime, out float interpVelocity)
    {
        var d = new Vector3(target.X - camera.X, target.Y - camera.Y, 0f);
        float gap = d.Length();
        interpVelocity = gap * FollowFactor;
        if (gap <= 0f) return camera;
        return camera + d / gap * (interpVelocity * stepTime);
    }

    /// <summary>Where a follow that adds <paramref name="offset"/> after each step comes to rest: the step
    /// closes FollowFactor * stepTime of the gap, so it stands offset / (FollowFactor * stepTime) past the target.</summary>
    public static Vector3 Rest(Vector3 target, Vector3 offset, float stepTime)
    {
        float k = 1f / (FollowFactor * stepTime);
        return new Vector3(target.X + offset.X * k, target.Y + offset.Y * k, 0f);
    }
}
