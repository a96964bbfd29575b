namespace Glowline.Engine.Painting;

/// <summary>The world's live paintable surfaces, which brushes test each frame.</summary>
public sealed class PaintingService
{
    private readonly List<PaintableSurface> _surfaces = new();
    private readonly Stack<int> _freeTextureNumbers = new();
    private int _nextTextureNumber;

    internal PaintingService() { }

    public int SurfaceCount => _surfaces.Count;
    public PaintableSurface GetSurface(int index) => _surfaces[index];

    internal void Add(PaintableSurface s)
    {
        if (!_surfaces.Contains(s)) _surfaces.Add(s);
    }

    internal void Remove(PaintableSurface s) => _surfaces.Remove(s);

    /// <summary>
    /// Saves every live automatic surface with unsaved paint (a host calls this before it quits, since
    /// closing the window destroys nothing). Returns how many were written.
    /// </summary>
    public int SaveAll()
    {
        int saved = 0;
        for (int i = 0; i < _surfaces.Count; i++)
        {
            var s = _surfaces[i];
            if (s.SaveMode == PaintSaveMode.Automatic && s.SaveIfChanged()) saved++;
        }
        return saved;
    }

    // Texture ids are reused once their surface is gone: a drawing backend keeps a GPU copy per id
    // and replaces it when the id names new data, so reuse bounds those copies by the live surfaces
    // instead of letting every level's faces add more.
    internal string TakeTextureId() =>
        "paint/" + (_freeTextureNumbers.Count > 0 ? _freeTextureNumbers.Pop() : _nextTextureNumber++);

    internal void ReleaseTextureId(string id)
    {
        if (id.StartsWith("paint/", StringComparison.Ordinal) && int.TryParse(id.AsSpan(6), out int n) && !_freeTextureNumbers.Contains(n))
            _freeTextureNumbers.Push(n);
    }
}
