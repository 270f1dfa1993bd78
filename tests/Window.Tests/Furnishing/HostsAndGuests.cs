using System.Runtime.CompilerServices;

namespace Window.Tests;

/// <summary>
/// A host and a guest in the smallest window that the program promises to work in, and another two full screen on a
/// common monitor. The walks share them, one after the other, since starting the programs costs more than most walks,
/// and each walk goes in both sizes at once. Their pictures are kept in artifacts/walk/doors, or in the folder that a
/// class of walks of its own names.
/// </summary>
public class HostsAndGuests : IDisposable
{
    private static readonly (int Width, int Height)[] Sizes = [(800, 600), (1920, 1080)];

    private readonly HostAndGuest?[] _pairs = new HostAndGuest?[Sizes.Length];

    public HostsAndGuests()
        : this("doors")
    {
    }

    protected HostsAndGuests(string walk)
    {
        Repository.BuildPrograms();
        try
        {
            // One after the other, since each host imports the sample, which takes the whole machine.
            for (var index = 0; index < Sizes.Length; index++)
            {
                _pairs[index] = new HostAndGuest(Sizes[index].Width, Sizes[index].Height, walk);
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Does the same in every size of window at once, and fails with the first that fails.</summary>
    internal void OnEverySize(Action<HostAndGuest> walk, [CallerMemberName] string name = "")
    {
        try
        {
            Parallel.ForEach(_pairs, pair =>
            {
                try
                {
                    walk(pair!);
                }
                catch
                {
                    pair!.Host.SavePicture(Path.Combine(pair.Pictures, $"{name}-failed-{pair.Host.Name}.png"));
                    pair.Guest.SavePicture(Path.Combine(pair.Pictures, $"{name}-failed-{pair.Guest.Name}.png"));
                    throw;
                }
            });
        }
        catch (AggregateException failures) when (failures.InnerExceptions.Count == 1)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failures.InnerExceptions[0]).Throw();
        }
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        foreach (var pair in _pairs)
        {
            pair?.Dispose();
        }
    }
}
