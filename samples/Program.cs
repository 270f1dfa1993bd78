using Samples;

// The apartment is written by every build; the block of flats only when asked, since it is large to import.
const string BlockSwitch = "--block";
var (build, path) = args switch
{
    [var file] when file != BlockSwitch => ((Func<byte[]>)(() => GlbWriter.Write(Apartment.Build(), Plan.Rooms)), file),
    [BlockSwitch, var file] => (() => GlbWriter.Write(ApartmentBlock.Build(), Plan.Rooms), file),
    _ => (null, null),
};

if (build is null || path is null)
{
    Console.Error.WriteLine($"usage: Samples FILE.glb, or Samples {BlockSwitch} FILE.glb for a block of flats");
    return 2;
}

// Another build may be copying the file, so it is replaced in one step.
var draft = $"{path}.{Environment.ProcessId}";
Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
File.WriteAllBytes(draft, build());
File.Move(draft, path, overwrite: true);
return 0;
