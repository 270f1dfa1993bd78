using Engine.Graphics;
using Runtime.Data;
using Runtime.Rendering.Harmonics;

namespace Runtime.Rendering;

/// <summary>Projects a cube map onto harmonics on the device, in chunks whose sums come back without a stall.</summary>
public sealed class SHProjector : IDisposable
{
    public const int CoefficientCountPerSample = SHCoefficients.Length;
    public const int ThreadsPerGroup = 64;

    private readonly ComputeShader _cs;
    private readonly int _kernelMain;
    private readonly int _kernelReduce;
    private readonly int _totalSamples;
    private readonly int _chunkSize;
    private readonly bool _convolveToIrradiance;
    private readonly ComputeBuffer _coeffsBuffer;
    private readonly ComputeBuffer _resultBuffer = new(CoefficientCountPerSample, sizeof(float));

    private RawSphericalHarmonicsL2 _accum;
    private RenderTexture? _renderTexture;
    private GpuReadback? _request;
    private int _nextOffset;
    private bool _done;
    private bool _disposed;

    public SHProjector(ComputeShader cs, int totalSamples, int chunkSize, bool convolveToIrradiance)
    {
        ArgumentNullException.ThrowIfNull(cs);
        (_cs, _kernelMain, _kernelReduce) = (cs, cs.FindKernel("CSMain"), cs.FindKernel("CSReduce"));
        _totalSamples = Math.Max(1, totalSamples);
        _chunkSize = Math.Clamp(chunkSize, 1, _totalSamples);
        _convolveToIrradiance = convolveToIrradiance;
        _coeffsBuffer = new ComputeBuffer(_chunkSize * CoefficientCountPerSample, sizeof(float));
    }

    /// <summary>Zero until <see cref="Tick"/> has returned true.</summary>
    public RawSphericalHarmonicsL2 Result { get; private set; }

    /// <summary>Whether the device still owes the sums of a chunk, so that a tick would get no further.</summary>
    public bool IsWaiting => _request is not null && !_request.Poll();

    /// <summary>Starts over, dropping a projection that was under way.</summary>
    public void Begin(RenderTexture renderTexture)
    {
        if (_disposed)
        {
            throw new ObjectDisposedException(nameof(SHProjector));
        }

        ArgumentNullException.ThrowIfNull(renderTexture);
        if (!renderTexture.IsCube)
        {
            throw new ArgumentException(
                "Reflection probe RenderTexture must have dimension Cube.", nameof(renderTexture));
        }

        renderTexture.Create();
        (_renderTexture, _accum, _nextOffset, _request, _done, Result) =
            (renderTexture, default, 0, null, false, default);
    }

    /// <summary>Takes the projection one step further; true once it is finished.</summary>
    /// <exception cref="InvalidOperationException">A chunk was lost, and with it this projection.</exception>
    public bool Tick()
    {
        if (_done || IsWaiting)
        {
            return _done;
        }

        if (_request is not null)
        {
            Accumulate(_request);
            _request = null;
        }

        if (_nextOffset < _totalSamples)
        {
            var count = Math.Min(_chunkSize, _totalSamples - _nextOffset);
            _request = Dispatch(_nextOffset, count);
            _nextOffset += count;
            return false;
        }

        var radiance = _accum * (SHUtility.FullSphere / _totalSamples);
        Result = _convolveToIrradiance ? radiance.ConvolveRadianceToIrradiance() : radiance;
        return _done = true;
    }

    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            _coeffsBuffer.Destroy();
            _resultBuffer.Destroy();
        }
    }

    private void Accumulate(GpuReadback chunk)
    {
        // Each chunk is a band of the sphere, so the sums of some of them would be a wrong light, not a rough one.
        if (chunk.HasError)
        {
            throw new InvalidOperationException("The projected lighting could not be read back from the device.");
        }

        var sums = chunk.As<float>();
        for (var i = 0; i < CoefficientCountPerSample; i++)
        {
            _accum[i / SHCoefficients.PerChannel, i % SHCoefficients.PerChannel] += sums[i];
        }
    }

    private GpuReadback Dispatch(int offset, int count)
    {
        var properties = _cs.Properties;
        properties.SetInt(MaterialId.TotalSamples, _totalSamples);
        properties.SetInt(MaterialId.ChunkOffset, offset);
        properties.SetInt(MaterialId.ChunkCount, count);
        properties.SetTexture(MaterialId.ProbeTex, _renderTexture);
        properties.SetBuffer(MaterialId.Coeffs, _coeffsBuffer);
        properties.SetBuffer(MaterialId.Result, _resultBuffer);
        _cs.Dispatch(_kernelMain, (count + ThreadsPerGroup - 1) / ThreadsPerGroup);
        _cs.Dispatch(_kernelReduce, 1);
        return GpuReadback.Request(_resultBuffer);
    }
}
