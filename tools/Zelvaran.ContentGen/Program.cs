using Zelvaran.ContentGen;

// Usage: Zelvaran.ContentGen <packaged content folder>  (the repository's "content" folder)
string root = args.Length > 0 ? args[0] : "content";
if (!Directory.Exists(root))
{
    Console.Error.WriteLine("no content folder at " + Path.GetFullPath(root));
    return 1;
}
string folder = PosterPack.Write(root);
foreach (string file in Directory.GetFiles(folder))
    Console.WriteLine(Path.GetRelativePath(root, file) + "\t" + new FileInfo(file).Length);
return 0;
