namespace GameComponents.LevelEditor;

/// <summary>Every state of the level being made, with the step the designer is on: each edit drops the states undone and adds one.</summary>
public sealed class EditorHistory(EditorSheet first)
{
    private readonly List<EditorSheet> _states = [first];
    private int _at;

    /// <summary>The state the designer sees.</summary>
    public EditorSheet Current => _states[_at];

    public bool CanUndo => _at > 0;

    public bool CanRedo => _at < _states.Count - 1;

    /// <summary>Makes <paramref name="next"/> the current state, forgetting what was undone.</summary>
    public void Do(EditorSheet next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (next == Current)
            return;
        _states.RemoveRange(_at + 1, _states.Count - _at - 1);
        _states.Add(next);
        _at++;
    }

    public bool Undo()
    {
        if (!CanUndo)
            return false;
        _at--;
        return true;
    }

    public bool Redo()
    {
        if (!CanRedo)
            return false;
        _at++;
        return true;
    }
}
