namespace Gravewood;

/// <summary>A saw that runs side to side between a left marker (<c>pointA</c>) and a right one (<c>pointB</c>)
/// and bites the player on contact; <see cref="SawOnChain.isDown"/> true runs toward pointB, the right end.</summary>
public class ChainAndSawHorizontalController : SawOnChain
{
    protected override Vector3 Along(Vector3 position) => PathStep.Flat(position);

    protected override void Run(GameObject a, GameObject b)
    {
        var p = PathStep.Flat(transform.position);
        if (isDown)
        {
            // a saw pushed past its end turns without moving
            if (PathStep.Same(p, pointBPosition) || p.X > pointBPosition.X) isDown = false;
            else transform.position = PathStep.MoveTowards(transform.position, b.transform.position, speed);
        }
        else
        {
            if (PathStep.Same(p, pointAPosition) || p.X < pointAPosition.X) isDown = true;
            else transform.position = PathStep.MoveTowards(transform.position, a.transform.position, speed);
        }
    }
}
