using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// Dresses the player in the selected skin: the model under <see cref="objectHolder"/> is
/// replaced at once by the skin that is both bought ("skinPurchased_" + name = 1) and selected
/// ("skin" + index = 1), the first such index winning.
/// </summary>
public sealed class SkinManagerPlayer : Behaviour
{
    /// <summary>The player's skin models, in the shop's button order.</summary>
    public Template[] skins = Array.Empty<Template>();
    /// <summary>The shop buttons' skin names, in the same order (the purchase keys are built from them).</summary>
    public string[] buttonNames = Array.Empty<string>();
    /// <summary>The player's model holder; its first child is the current model.</summary>
    public Transform? objectHolder;

    /// <summary>The default set-up: every skin of the catalogue.</summary>
    public void UseCatalog()
    {
        int n = SkinCatalog.Count;
        skins = new Template[n];
        buttonNames = new string[n];
        for (int i = 0; i < n; i++)
        {
            skins[i] = SkinCatalog.Template(i);
            buttonNames[i] = SkinCatalog.Name(i);
        }
    }

    public void Init()
    {
        var holder = objectHolder;
        if (holder is null || skins.Length == 0) return;
        // At once, not at the end of the frame: the animation driver binds the holder's first child next.
        if (holder.ChildCount > 0) Scene.DestroyImmediate(holder.GetChild(0).GameObject);

        var gm = GameManager.INSTANCE;
        var store = Scene.Settings;
        int chosen = -1;
        if (store.GetInt(Utils.IS_FIRST_TIME_STRING, 1) == 1) chosen = 0;
        else
        {
            int n = Math.Min(buttonNames.Length, skins.Length);
            for (int a = 0; a < n; a++)
            {
                if (store.GetInt(Utils.SKIN_PURCHASED_PREFIX + buttonNames[a], 0) == 1 && store.GetInt(Utils.SKIN_PREFIX + a, 0) == 1)
                {
                    chosen = a;
                    break;
                }
            }
            // A damaged store with no skin both bought and selected: the starting skin rather than no model at all.
            if (chosen < 0) chosen = 0;
        }
        if (gm is not null) gm.playerSkinIndex = chosen;
        Scene.Instantiate(skins[chosen], holder);
    }
}
