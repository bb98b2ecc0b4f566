namespace AppCore.Backend;

/// <summary>A named set of strategy variables sent with the start-up reply.</summary>
public sealed class NewStrategy : IBackendRecord
{
    /// <summary>The variables.</summary>
    public Strategy[] vars = [];

    /// <summary>The strategy's name.</summary>
    public string name = "";

    bool IBackendRecord.Complete()
    {
        vars = (vars ?? []).Where(v => v is not null).ToArray();
        name ??= "";
        foreach (var v in vars) ((IBackendRecord)v).Complete();
        return true;
    }
}

/// <summary>One strategy variable.</summary>
public sealed class Strategy : IBackendRecord
{
    /// <summary>The comparison the variable uses.</summary>
    public string _operator = "";

    /// <summary>The variable's value.</summary>
    public float _value;

    /// <summary>The variable's common name.</summary>
    public string common_name = "";

    bool IBackendRecord.Complete()
    {
        _operator ??= "";
        common_name ??= "";
        return true;
    }
}
