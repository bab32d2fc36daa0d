namespace Quendari.Enum;

/// <summary>Kind of a value kept in the preference store.</summary>
public enum DataType
{
    stringV = 0,
    floatV = 1,
    IntV = 2,
}
