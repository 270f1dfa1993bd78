namespace Mirendo.SharedUI.RefreshButton;

using Mirendo.SharedUI.DualImageButton;

/// <summary>A button that can also press itself every five seconds.</summary>
public sealed class RefreshButton : DualImageButton
{
    private const double IntervalSeconds = 5;

    private CancellationTokenSource? _tokenSource;
    private bool _autoRefresh;

    public RefreshButton() => On<DetachedEvent>(_ => _tokenSource?.Cancel());

    /// <summary>Leaving the panel ends the repetition until this is switched off and on again.</summary>
    public bool AutoRefresh
    {
        get => _autoRefresh;
        set
        {
            if (value != _autoRefresh)
            {
                _tokenSource?.Cancel();
                _tokenSource = value ? new CancellationTokenSource() : null;
                if (_tokenSource is not null)
                {
                    Refresh(_tokenSource.Token);
                }
            }

            _autoRefresh = value;
            NotifyPropertyChanged();
        }
    }

    private async void Refresh(CancellationToken cancellation)
    {
        try
        {
            while (true)
            {
                await Wait.Seconds(IntervalSeconds, cancellation);
                cancellation.ThrowIfCancellationRequested();
                RaiseClicked();
            }
        }
        catch (Exception)
        {
            // Cancellation is the ordinary end, and a listener that fails would only fail again at the next tick.
        }
    }
}
