namespace Gravewood;

/// <summary>Switches on the obstacles of the level it belongs to as the level starts.</summary>
// "EnvoirenmentEleven" (sic): the component's shared name, kept as spelled
public class EnvoirenmentEleven : Behaviour
{
    public GameObject? chainObejct;
    public List<GameObject>? obstacleList;

    protected override void Start()
    {
        chainObejct?.SetActive(true);
        if (obstacleList == null) return;
        foreach (var o in obstacleList) o?.SetActive(true);
    }
}
