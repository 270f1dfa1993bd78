using Engine;
using Runtime.AssetManagement;
using Runtime.Interfaces;

namespace Runtime.Inspector;

/// <summary>Marks an object that users find in the object list and edit in the toolbar, once it has loaded.</summary>
public sealed class Inspectable : Component, INotifyAssetDataApplied
{
    private static readonly List<Inspectable> Registry = [];

    public static event Action<Inspectable>? Registered;

    public static event Action<Inspectable>? Unregistered;

    /// <summary>In the order of their registration.</summary>
    public static IReadOnlyList<Inspectable> All => Registry;

    public bool IsRegistered { get; private set; }

    public static void OnBeforeSceneLoaded()
    {
        Registry.Clear();
        (Registered, Unregistered) = (null, null);
    }

    public void Register()
    {
        // The copies that an import works on stand in scenes of their own, out of the user's reach.
        if (!IsRegistered && SceneObject.Scene == Scene.Main)
        {
            IsRegistered = true;
            Registry.Add(this);
            AppMemberRegistry.PrepareFor(SceneObject);
            Registered?.Invoke(this);
        }
    }

    public void OnAssetDataApplied() => Register();

    /// <summary>What to select for this object: the first clickable that belongs to no inspectable inside it.</summary>
    public IClickable? GetPrimaryClickable() =>
        SceneObject.FindAllInChildren<IClickable>()
            .Find(clickable => clickable.OwnerComponent.SceneObject.FindInParents<Inspectable>() == this);

    protected override void OnStart()
    {
        if (SceneObject.Find<ObjectAssetLoader>() is null)
        {
            Register();
        }
    }

    protected override void OnDestroy()
    {
        if (IsRegistered)
        {
            IsRegistered = false;
            Registry.Remove(this);
            Unregistered?.Invoke(this);
        }
    }
}
