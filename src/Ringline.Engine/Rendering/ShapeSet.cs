namespace Ringline.Engine.Rendering;

/// <summary>
/// A fixed list of solid shapes (a crowd, stands, a ring's posts and ropes) that a <see cref="ShapeSetRenderer"/>
/// draws in one go. Nothing changes it once made, so one set can serve every load of a scene: scenery built once
/// instead of a few hundred objects per load. Its materials are its own and should stay solid (not see-through).
/// </summary>
public sealed class ShapeSet
{
    private readonly ShapeInstance[] _shapes;

    public ShapeSet(string name, IReadOnlyList<ShapeInstance> shapes)
    {
        ArgumentNullException.ThrowIfNull(shapes);
        Name = name;
        _shapes = new ShapeInstance[shapes.Count];
        for (int i = 0; i < _shapes.Length; i++)
        {
            if (shapes[i].Material.IsTransparent) throw new ArgumentException($"shape {i} of set '{name}' is see-through; a set draws solid shapes only", nameof(shapes));
            _shapes[i] = shapes[i];
        }
    }

    public string Name { get; }

    public int Count => _shapes.Length;

    public ref readonly ShapeInstance this[int index] => ref _shapes[index];

    public override string ToString() => Name;
}
