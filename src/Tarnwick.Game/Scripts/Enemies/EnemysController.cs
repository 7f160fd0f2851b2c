/*
 * Names each listed enemy once, at wake-up, using up the numbers in the list as it goes, so both
 * lists must be filled before then. The current instance also carries the flag by which
 * IdleEnemyHandler pays only the first kill's star.
 */
using System.Globalization;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>Gives the idle enemies distinct numbers as names, drawn at random from <see cref="array"/>.</summary>
public sealed class EnemysController : Component
{
    public static EnemysController? instance
    {
        get => RunInstances.OfCurrent<EnemysController>();
        set => RunInstances.SetCurrent(value);
    }

    public List<GameObject?> enemies = new();
    public List<int> array = new();

    /// <summary>1 once the first idle-enemy kill paid its star.</summary>
    public int fg;

    protected override void Awake()
    {
        instance = this;
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (enemy == null)
            {
                continue;
            }

            // Checked after the null skip, so empty slots use no number: five enemies with three
            // numbers name three, then report the fourth.
            if (array.Count == 0)
            {
                Diagnostics.Report($"EnemysController on '{GameObject.Path}': {enemies.Count} enemies but too few numbers to name them; '{enemy.Path}' and the ones after it keep their names");
                break;
            }

            int k = RandomNumbers.Range(0, array.Count);
            enemy.Name = array[k].ToString(CultureInfo.InvariantCulture);
            // A drawn number leaves the list, so names repeat only if the list held duplicates.
            array.RemoveAt(k);
        }
    }

    protected override void OnDestroy()
    {
        // A controller that has since taken over the instance stays registered.
        if (instance == this)
        {
            instance = null;
        }
    }
}
