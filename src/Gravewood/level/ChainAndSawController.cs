namespace Gravewood;

/// <summary>A saw that runs up and down its chain between two markers and bites the player on contact.</summary>
public class ChainAndSawController : SawOnChain
{
    protected override Vector3 Along(Vector3 position) => PathStep.OnlyY(position);

    protected override void Run(GameObject a, GameObject b) =>
        PathStep.Shuttle(transform, a.transform.position, b.transform.position, pointAPosition, pointBPosition, vertical: true, ref isDown, speed);
}
