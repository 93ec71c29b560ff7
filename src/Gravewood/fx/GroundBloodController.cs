namespace Gravewood;

/// <summary>A blood stain on the ground (see <see cref="BloodStain"/>).</summary>
public class GroundBloodController : BloodStain
{
}
