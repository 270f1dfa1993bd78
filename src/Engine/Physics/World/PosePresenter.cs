namespace Engine.Physics;

/// <summary>
/// Writes bodies' poses to their transforms, and puts back the simulated bodies that this drags along.
/// </summary>
internal sealed class PosePresenter
{
    private readonly Queue<Rigidbody> _pending = [];
    private bool _isWriting;

    public void Present(Rigidbody body)
    {
        _isWriting = true;
        for (var next = body; next is not null; _pending.TryDequeue(out next))
        {
            next.WriteTransform();
        }

        _isWriting = false;
    }

    /// <summary>False when the body's transform was moved by someone else.</summary>
    public bool TryRestoreAfterwards(Rigidbody body)
    {
        if (_isWriting)
        {
            _pending.Enqueue(body);
        }

        return _isWriting;
    }
}
