namespace Sprinter.Engine.Assets;

/// <summary>
/// Templates built once per process and registered in every world that asks for them. The build
/// runs in a world of its own, on first use, once even when several threads ask together; the
/// templates are shared by every world and only ever copied, never changed.
/// </summary>
public sealed class ContentPack
{
    readonly Lazy<AssetCatalogue.State> m_Built;

    /// <param name="build">Registers the pack's templates with <see cref="AssetCatalogue.Register"/>.</param>
    public ContentPack(Action build)
    {
        m_Built = new Lazy<AssetCatalogue.State>(() =>
        {
            var world = new World();
            using (world.Enter()) build();
            return world.catalogue;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>Builds the pack now, on any thread, so that a later <see cref="Register"/> finds it made.</summary>
    public void Prepare() => _ = m_Built.Value;

    /// <summary>Registers the pack in the current world's catalogue.</summary>
    public void Register() => AssetCatalogue.Add(m_Built.Value);
}
