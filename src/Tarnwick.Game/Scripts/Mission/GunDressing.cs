using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Game;

/// <summary>Shows the selected gun's model; the other models keep the state the scene gave them.</summary>
public sealed class ActiveGun : Component
{
    public List<GameObject?> Guns = new();

    protected override void Start() => Guns[GameData.GetSelectedGun()]?.SetActive(true);
}

/// <summary>Puts one of its skin materials on every listed renderer.</summary>
public sealed class PistolSkinHandler : Component
{
    public List<Material?> mat = new();
    public List<MeshRenderer?> pistolRen = new();

    public void SetRenderer(int no)
    {
        var m = mat[no];
        foreach (var r in pistolRen)
        {
            if (r != null && m != null)
            {
                r.Material = m;
            }
        }
    }
}

/// <summary>Gives its mesh renderer materials of its own instead of shared ones.</summary>
public sealed class SetGun : Component
{
    protected override void Start()
    {
        var r = GetComponent<MeshRenderer>();
        if (r != null)
        {
            var own = r.Materials;
            r.Materials = own;
        }
    }
}
