namespace Utils;

/// <summary>
/// A value made by its initializer on first use, or earlier when forced. Components use it for their
/// references to collaborators, which may not be ready while the scene is still being created.
/// </summary>
public class LazyValue<T>
{
    public delegate T InitializerDelegate();

    private T _value = default!;
    private bool _initialized;
    private readonly InitializerDelegate _initializer;

    public LazyValue(InitializerDelegate initializer)
    {
        _initializer = initializer;
    }

    /// <summary>Reading initialises first; writing replaces the value and means the initializer never has to run.</summary>
    public T value
    {
        get
        {
            ForceInit();
            return _value;
        }
        set
        {
            _value = value;
            _initialized = true;
        }
    }

    /// <summary>Runs the initializer unless the value is already there. An empty result counts as initialised.</summary>
    public void ForceInit()
    {
        if (_initialized)
            return;
        _value = _initializer();
        _initialized = true;
    }

    /// <summary>Forgets the value, so the next read runs the initializer again; an object used again starts as a new one.</summary>
    public void Reset()
    {
        _value = default!;
        _initialized = false;
    }
}
