namespace Varnock.Core;

/// <summary>The configured values of one class, in editor order.</summary>
public sealed class FieldList : List<ClassField>
{
    public FieldList()
    {
    }

    public FieldList(IEnumerable<ClassField> fields) : base(fields)
    {
    }
}
