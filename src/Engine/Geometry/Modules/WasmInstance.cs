using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Wasmtime;

namespace Engine.Geometry;

/// <summary>
/// One running copy of a WebAssembly module from the content's "Modules" folder. Each has a memory of its own, so
/// copies run side by side on any threads and nothing in one needs freeing.
/// </summary>
internal sealed class WasmInstance : IDisposable
{
    /// <summary>
    /// The most memory that a module may grow to, as much as a model's compressed data may unpack to: a decoder
    /// that a few bytes of a hostile file can send asking for more would otherwise take the host down with it.
    /// </summary>
    public const long MostMemoryBytes = 1L << 30;

    private const int PageSize = 64 * 1024;

    private static readonly Wasmtime.Engine Compiler = new();
    private static readonly ConcurrentDictionary<string, Lazy<Module>> Compiled = [];

    private readonly Store _store = new(Compiler);
    private readonly Instance _instance;
    private readonly Memory _memory;
    private readonly string _allocator;

    /// <param name="allocator">The exported function that reserves a number of bytes.</param>
    /// <param name="mostMemoryBytes">How far the module's memory may grow when it asks the host for more.</param>
    public WasmInstance(string name, string allocator, long mostMemoryBytes = MostMemoryBytes)
    {
        var module = Compiled.GetOrAdd(name, static name => new Lazy<Module>(
            () => Module.FromFile(Compiler, ContentFiles.PathOf($"Modules/{name}.wasm")))).Value;
        using var linker = new Linker(Compiler);
        DefineHost(linker, mostMemoryBytes);
        _store.SetWasiConfiguration(new WasiConfiguration());
        _instance = linker.Instantiate(_store, module);
        _memory = _instance.GetMemory("memory")!;
        _allocator = allocator;
        Invoke("__wasm_call_ctors");
    }

    public void Invoke(string function, params ReadOnlySpan<ValueBox> arguments) => Call<object?>(function, arguments);

    public T Call<T>(string function, params ReadOnlySpan<ValueBox> arguments) =>
        (T)_instance.GetFunction(function)!.Invoke(arguments)!;

    /// <summary>Reserves memory and returns its address.</summary>
    public int Allocate(int bytes) =>
        Call<int>(_allocator, bytes) is > 0 and var address ? address : throw new InsufficientMemoryException();

    /// <summary>Copies the values in and returns their address, which is 0 when there are none.</summary>
    public int Put<T>(params ReadOnlySpan<T> values)
        where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(values);
        var address = bytes.IsEmpty ? 0 : Allocate(bytes.Length);
        bytes.CopyTo(View<byte>(address, bytes.Length));
        return address;
    }

    /// <summary>A view of the module's memory, valid until the next call into it.</summary>
    public Span<T> View<T>(int address, int count)
        where T : unmanaged => _memory.GetSpan<T>(address, count);

    public void Dispose() => _store.Dispose();

    // What a C runtime expects of its host. The module gets no files, arguments or environment.
    private static void DefineHost(Linker linker, long mostMemoryBytes)
    {
        linker.DefineWasi();
        linker.DefineFunction(
            "env", "_abort_js", () => { throw new InvalidOperationException("The module gave up."); });
        linker.DefineFunction("env", "abort", () => { throw new InvalidOperationException("The module gave up."); });
        linker.DefineFunction("env", "__cxa_throw", (int _, int _, int _) =>
        {
            throw new InvalidOperationException("The module gave up.");
        });
        linker.DefineFunction("env", "emscripten_memcpy_big", (Caller caller, int target, int source, int count) =>
        {
            var memory = caller.GetMemory("memory")!;
            memory.GetSpan<byte>(source, count).CopyTo(memory.GetSpan<byte>(target, count));
        });
        linker.DefineFunction("env", "_emscripten_runtime_keepalive_clear", () => { });
        linker.DefineFunction("env", "_setitimer_js", (int _, double _) => 0);

        // Refusing lets the module's allocator fail as it would on a full machine, which the decoder reports.
        linker.DefineFunction("env", "emscripten_resize_heap", (Caller caller, int bytes) =>
        {
            var memory = caller.GetMemory("memory")!;
            var wanted = (long)(uint)bytes;
            var pages = (wanted - memory.GetLength() + PageSize - 1) / PageSize;
            if (pages <= 0)
            {
                return 1;
            }

            if (memory.GetLength() + (pages * PageSize) > mostMemoryBytes)
            {
                return 0;
            }

            memory.Grow(pages);
            return 1;
        });
    }
}
