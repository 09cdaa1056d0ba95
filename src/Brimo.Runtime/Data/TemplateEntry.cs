using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Data;

/// <summary>
/// A template known to the library and how far it has been built. Templates are built on demand,
/// so that a template placed inside another is finished before it is copied: its structure (objects
/// and components) first, then its settings. A template that needs itself on the way is a cycle.
/// </summary>
internal sealed class TemplateEntry
{
    private enum State { Waiting, Structuring, Structured, Binding, Built }

    private readonly Engine? _engine;
    private State _state;
    private BuildScope? _scope;

    /// <summary>A template from a file, built later from <paramref name="model"/>.</summary>
    public TemplateEntry(ObjectTemplate template, string file, Engine engine)
    {
        Template = template;
        File = file;
        _engine = engine;
    }

    /// <summary>A template built in code, complete already.</summary>
    public TemplateEntry(ObjectTemplate template)
    {
        Template = template;
        File = "(code)";
        _state = State.Built;
    }

    public ObjectTemplate Template { get; }

    public string Name => Template.Name;

    public string File { get; }

    public NodeModel? Model { get; set; }

    /// <summary>How deep templates may place templates that place templates (a longer chain is refused, not a stack overflow).</summary>
    public const int MaxNesting = 32;

    // Templates being structured on this thread right now, outermost first.
    [ThreadStatic] private static int t_nesting;

    private int _objectCount = -1;

    /// <summary>Objects in the template's tree, root included: what placing it once adds to a build.</summary>
    public int ObjectCount => _objectCount >= 0 ? _objectCount : _objectCount = Count(Template.Root);

    private static int Count(SceneObject o)
    {
        int n = 1;
        foreach (var c in o.Children) n += Count(c);
        return n;
    }

    /// <summary>Objects and components exist (settings may not be bound yet).</summary>
    public ObjectTemplate EnsureStructured(ContentErrors requester, string jsonPath)
    {
        if (_state >= State.Structured) return Template;
        if (_state == State.Structuring) throw Cycle(requester, jsonPath);
        if (t_nesting >= MaxNesting)
            throw requester.At(jsonPath, $"template '{Name}' is placed more than {MaxNesting} templates deep");
        _state = State.Structuring;
        var errors = new ContentErrors(File);
        _scope = BuildScope.ForTemplate(_engine!, errors);
        SceneObject root;
        t_nesting++;
        try
        {
            root = ObjectBuilder.Build(Model!, null, null, _scope);
        }
        finally
        {
            t_nesting--;
        }
        _objectCount = _scope.ObjectCount;
        // A template whose file places another template (a variant) is named after its own file.
        if (Model is PlacementNode && Model.Props.Name == null) root.Name = Name;
        _scope.TemplateRoot = root;
        Template.SetRoot(root);
        _state = State.Structured;
        return Template;
    }

    /// <summary>Objects, components and settings are all in place: the template may be copied.</summary>
    public ObjectTemplate EnsureBuilt(ContentErrors requester, string jsonPath)
    {
        EnsureStructured(requester, jsonPath);
        if (_state == State.Built) return Template;
        if (_state == State.Binding) throw Cycle(requester, jsonPath);
        _state = State.Binding;
        _scope!.BindPending();
        _scope = null;
        _state = State.Built;
        return Template;
    }

    private ContentException Cycle(ContentErrors requester, string jsonPath) =>
        requester.At(jsonPath, $"template '{Name}' is needed while it is being built (templates that place or point at one another in a cycle)");
}
