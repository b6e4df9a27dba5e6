/*
 * Writes a test's YAML into a fresh assets folder before it starts a headless host there, so
 * content is on disk when the runtime first looks for it. Tests then attach controllers with
 * Animate and step Host. Dispose removes the folder.
 */
using Korvane.Engine;

namespace Korvane.Engine.Tests.Animation;

/// <summary>A temporary assets folder with content files written by the test, and a host on it.</summary>
internal sealed class AnimationFixture : IDisposable
{
    public AnimationFixture(params (string Path, string Yaml)[] files)
    {
        Root = Directory.CreateTempSubdirectory("korvane-anim-").FullName;
        Directory.CreateDirectory(Path.Combine(Root, "Resources"));
        foreach (var (path, yaml) in files)
            Write(path, yaml);
        Host = new HeadlessHost(new RuntimeOptions { AssetsRoot = Root });
    }

    public string Root { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;

    /// <summary>
    /// The path is relative to Root and has no extension; missing folders are created.
    /// </summary>
    public void Write(string path, string yaml)
    {
        var file = Path.Combine(Root, path + ".yaml");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, yaml);
    }

    /// <summary>
    /// The component is added before it has a controller, so Rebind follows the assignment.
    /// Children that tracks name by path should already be attached.
    /// </summary>
    public Animator Animate(SceneObject o, string controller)
    {
        var animator = o.AddComponent<Animator>();
        animator.Controller = Runtime.Assets.Load<AnimatorController>(controller);
        animator.Rebind();
        return animator;
    }

    public void Dispose()
    {
        Runtime.MakeCurrent();
        Directory.Delete(Root, recursive: true);
    }
}
