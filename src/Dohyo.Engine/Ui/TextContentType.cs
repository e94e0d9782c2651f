namespace Dohyo.Engine.Ui;

/// <summary>What a text input accepts, and whether it shows its text masked.</summary>
public enum TextContentType
{
    Standard,

    /// <summary>Anything; shown as mask characters.</summary>
    Password,

    /// <summary>Digits only; shown as mask characters.</summary>
    Pin,

    /// <summary>Digits with a leading minus.</summary>
    IntegerNumber,

    /// <summary>Digits, one decimal point and a leading minus.</summary>
    DecimalNumber,

    /// <summary>Letters and digits.</summary>
    Alphanumeric,

    /// <summary>Anything but white space.</summary>
    EmailAddress,
}
