/*
 * Supplies the surface materials that GameAssets.RegisterAll puts in the asset registry. All is an
 * iterator that yields one named, coloured material at a time, and RegisterAll registers each
 * under its own Name, so the first string in a row is also its lookup key. Three small helpers
 * cover the common cases (plain, bottle glass and gun surfaces), while rows that need their own
 * Emission or Unlit setting build the Material directly.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Game;

/// <summary>The palette of surfaces the levels are built from. Each call makes fresh materials, so a level that tints one changes nothing elsewhere.</summary>
internal static class GameMaterials
{
    /// <summary>
    /// The body runs only while the result is being enumerated, and runs again from the top on each
    /// enumeration. Walking the same result twice therefore gives two separate sets of objects;
    /// keep a list if the instances must stay the same.
    /// </summary>
    public static IEnumerable<Material> All()
    {
        yield return M("ground_sand", 0.86f, 0.74f, 0.5f);
        yield return M("ground_grass", 0.33f, 0.55f, 0.24f);
        yield return M("ground_snow", 0.93f, 0.95f, 0.98f);
        yield return M("ground_asphalt", 0.24f, 0.24f, 0.26f);
        yield return M("ground_dirt", 0.45f, 0.34f, 0.22f);
        yield return M("ground_concrete", 0.6f, 0.6f, 0.58f);
        yield return M("wall_brick", 0.66f, 0.3f, 0.22f);
        yield return M("wall_plaster", 0.9f, 0.84f, 0.72f);
        yield return M("wall_wood", 0.55f, 0.38f, 0.22f);
        yield return M("wall_metal", 0.52f, 0.56f, 0.6f);
        yield return M("roof_red", 0.7f, 0.2f, 0.15f);
        yield return M("roof_dark", 0.2f, 0.2f, 0.23f);
        // The optional fourth number is alpha: 0.4 lets more show through here than the water's
        // 0.85 below. Rows that leave it out get 1, fully opaque.
        yield return M("glass", 0.6f, 0.78f, 0.9f, 0.4f);
        yield return M("water", 0.16f, 0.4f, 0.6f, 0.85f);
        yield return M("tree_leaves", 0.25f, 0.55f, 0.2f);
        yield return M("tree_leaves_dark", 0.12f, 0.33f, 0.16f);
        yield return M("tree_trunk", 0.38f, 0.26f, 0.15f);
        yield return M("rock", 0.5f, 0.49f, 0.46f);
        yield return Glass("bottle_green", 0.12f, 0.55f, 0.22f);
        yield return Glass("bottle_brown", 0.5f, 0.27f, 0.08f);
        yield return M("barrel_red", 0.8f, 0.14f, 0.1f);
        yield return M("crate_wood", 0.62f, 0.45f, 0.24f);
        yield return M("target_white", 0.95f, 0.95f, 0.93f);
        yield return M("target_red", 0.86f, 0.1f, 0.1f);
        yield return M("enemy_cloth", 0.42f, 0.4f, 0.26f);
        yield return M("enemy_skin", 0.8f, 0.6f, 0.46f);
        yield return M("innocent_cloth", 0.25f, 0.5f, 0.85f);
        yield return M("metal_dark", 0.17f, 0.18f, 0.2f);
        yield return M("concrete", 0.66f, 0.65f, 0.62f);
        yield return M("sandbag", 0.7f, 0.62f, 0.44f);
        yield return M("fence", 0.58f, 0.46f, 0.32f);
        // Built directly because M sets no Emission. The lamp gets the full 1, against 0.5 for
        // bottles and 0.3 for guns.
        yield return new Material("lamp", new Color(1f, 0.9f, 0.6f)) { Emission = 1f };
        yield return M("snow", 0.96f, 0.97f, 1f);
        yield return M("ice", 0.75f, 0.88f, 0.96f, 0.8f);
        yield return M("container_blue", 0.15f, 0.35f, 0.68f);
        yield return M("container_orange", 0.92f, 0.48f, 0.1f);
        yield return M("player_gun", 0.14f, 0.15f, 0.17f);
        yield return Gun("gun_metal", 0.2f, 0.21f, 0.24f);
        yield return Gun("gun_silver", 0.62f, 0.64f, 0.68f);
        yield return Gun("gun_wood", 0.5f, 0.3f, 0.14f);
        yield return Gun("gun_polymer", 0.12f, 0.12f, 0.13f);
        yield return Gun("gun_tan", 0.7f, 0.6f, 0.42f);
        yield return Gun("gun_olive", 0.3f, 0.36f, 0.22f);
        yield return new Material("gun_lens", new Color(0.35f, 0.6f, 0.85f)) { Emission = 0.6f };
        yield return new Material("gun_red_dot", new Color(1f, 0.15f, 0.1f)) { Emission = 1f };
        yield return M("impact_mark", 0.06f, 0.06f, 0.06f);
        yield return M("impact_dust", 0.35f, 0.3f, 0.25f, 0.45f);
        // The flash and the blob shadow are the two Unlit rows, so scene light should not change
        // their colour; a shadow brightened by a lamp would stop reading as a shadow.
        yield return new Material("muzzle_flash", new Color(1f, 0.78f, 0.35f, 0.9f)) { Unlit = true };
        yield return new Material("blob_shadow", new Color(0f, 0f, 0f, 0.38f)) { Unlit = true };
    }

    /// <summary>A bottle's glass: a little see-through, and it catches the light, so a bottle shows in the dusk and the fog.</summary>
    private static Material Glass(string name, float r, float g, float b) => new(name, new Color(r, g, b, 0.9f)) { Emission = 0.5f };

    /// <summary>A gun's surface: it glows a little, so the gun in hand shows its colours with the sun behind the player.</summary>
    private static Material Gun(string name, float r, float g, float b) => new(name, new Color(r, g, b)) { Emission = 0.3f };

    /// <summary>
    /// Leaves Emission and Unlit at the Material defaults, so a surface made here differs from the
    /// others only in name, colour and alpha.
    /// </summary>
    private static Material M(string name, float r, float g, float b, float a = 1f) => new(name, new Color(r, g, b, a));
}
