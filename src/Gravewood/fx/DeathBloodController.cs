namespace Gravewood;

/// <summary>The blood of a death (see <see cref="BloodStain"/>).</summary>
public class DeathBloodController : BloodStain
{
}
