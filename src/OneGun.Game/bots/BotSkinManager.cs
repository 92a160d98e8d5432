using OneGun.Engine;

namespace OneGun.Game;

/// <summary>Dresses a bot in a random skin model, never the one the player wears.</summary>
public sealed class BotSkinManager : Behaviour
{
    /// <summary>The skin models, in the order of the player's skins (at least two).</summary>
    public Template[] skins = Array.Empty<Template>();
    /// <summary>The holder whose first child is the bot's current model.</summary>
    public Transform? objectHolder;

    /// <summary>Every skin of the catalogue, in the player's order.</summary>
    public void UseCatalog()
    {
        skins = new Template[SkinCatalog.Count];
        for (int i = 0; i < skins.Length; i++) skins[i] = SkinCatalog.Template(i);
    }

    /// <summary>Replaces the current model by a new random one (at once: the animation driver binds to
    /// the holder's first child right after).</summary>
    public void Init()
    {
        var holder = objectHolder;
        if (holder is null || skins.Length == 0) return;
        if (holder.ChildCount > 0) Scene.DestroyImmediate(holder.GetChild(0).GameObject);
        int i = GetRandomIndex();
        Scene.Instantiate(skins[i], holder);
    }

    private int GetRandomIndex()
    {
        int player = GameManager.INSTANCE?.playerSkinIndex ?? -1;
        int i;
        do i = Random.Range(0, skins.Length);
        while (i == player);
        return i;
    }
}
