namespace Runtime.Data;

/// <summary>The language of the interface; each number is the position of its locale.</summary>
public enum Language
{
    EnglishGreatBritain = 0,
    EnglishUnitedStates = 1,
    German = 2,
}
