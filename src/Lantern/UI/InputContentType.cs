namespace Lantern.UI;

/// <summary>Which characters an <see cref="InputField"/> accepts and how it shows them.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,

    /// <summary>Digits, an optional leading minus and one decimal point.</summary>
    DecimalNumber,

    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,

    /// <summary>Digits only.</summary>
    Pin,

    /// <summary>Any printable character, shown masked.</summary>
    Password,
}
