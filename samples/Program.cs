using Samples;

if (args is not [var path])
{
    Console.Error.WriteLine("usage: Samples FILE.glb");
    return 2;
}

// Another build may be copying the file, so it is replaced in one step.
var draft = $"{path}.{Environment.ProcessId}";
Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
File.WriteAllBytes(draft, GlbWriter.Write(Apartment.Build(), Plan.Rooms));
File.Move(draft, path, overwrite: true);
return 0;
