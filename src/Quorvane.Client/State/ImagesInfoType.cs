namespace Quorvane.Client.State;

/// <summary>Kind of a list entry whose logo is shown; written as integers. Logos exist for the last three.</summary>
public enum InfoType
{
    Sport = 0,
    Region = 1,
    Competition = 2,
    Team = 3,
}
