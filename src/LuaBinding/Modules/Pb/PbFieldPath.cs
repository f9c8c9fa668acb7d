namespace LuaBinding.Modules.Pb;

/// <summary>Names the value being written, for error messages; it is formatted only when one is raised.</summary>
readonly record struct PbFieldPath(PbMessageType Owner, PbField Field, long Element = 0, string? Part = null)
{
    /// <summary>The <paramref name="index"/>-th value of a repeated field.</summary>
    public PbFieldPath At(long index) => this with { Element = index };

    /// <summary>The key or the value of a map entry.</summary>
    public PbFieldPath Of(string part) => this with { Part = part };

    public override string ToString() =>
        $"field '{Field.Name}' of '{Owner.FullName}'" + (Element > 0 ? $"[{Element}]" : "") + (Part is null ? "" : " " + Part);
}
