/*
 * Two dictionaries mirror each other, so that a document can be looked up by its object's instance
 * id and dropped by its GUID.
 */
using Engine;

namespace Runtime.AssetManagement;

/// <summary>Remembers which document each engine object was saved as, without keeping the object alive.</summary>
internal sealed class AssetMemo
{
    private readonly Dictionary<int, Guid> _guids = [];
    private readonly Dictionary<Guid, int> _instanceIds = [];

    public bool TryGet(EngineObject asset, out Guid guid) => _guids.TryGetValue(asset.InstanceId, out guid);

    public void Add(EngineObject asset, Guid guid)
    {
        // Dictionary.Add throws on a key already present, so forget a GUID before adding it anew.
        _guids.Add(asset.InstanceId, guid);
        _instanceIds.Add(guid, asset.InstanceId);
    }

    public void Forget(Guid guid)
    {
        if (_instanceIds.Remove(guid, out var instanceId))
        {
            _guids.Remove(instanceId);
        }
    }

    public void Clear()
    {
        _guids.Clear();
        _instanceIds.Clear();
    }
}
