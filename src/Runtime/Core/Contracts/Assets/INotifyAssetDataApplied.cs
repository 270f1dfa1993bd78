namespace Runtime.Interfaces;

/// <summary>A component that is told when the asset document of its own scene object has been applied.</summary>
public interface INotifyAssetDataApplied
{
    void OnAssetDataApplied();
}
