using System.Collections.Generic;
using Gravewood.Engine.Animation;

namespace Gravewood.Engine.Tests.Animation;

public class SkeletonAnimationTests : EngineTest
{
    [Fact]
    public void Smoke()
    {
        var sa = TinySkeleton.Spawn();
        int completes = 0;
        var e = sa.AnimationState.SetAnimation(0, "run", true);
        e.Complete += _ => completes++;
        Frames(64);
        Assert.Equal(2, completes);
    }
}
