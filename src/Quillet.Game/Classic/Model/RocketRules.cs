namespace Quillet.Game.Classic.Model;

/// <summary>
/// One of the four flights a rocket sends out when its cell is cleared (0 up, 1 left, 2 down, 3 right,
/// in that order). It flies along the rocket's column (up, down) or row (left, right) and empties each
/// cell it reaches, once, as it gets there: the cell is the nearest to where it is along its line.
/// </summary>
public sealed class RocketFlight
{
    public RocketFlight(int row, int col, int direction)
    {
        IRocket = row;
        JRocket = col;
        ZRocket = direction;
    }

    public int IRocket;
    public int JRocket;

    /// <summary>0 up, 1 left, 2 down, 3 right.</summary>
    public int ZRocket;

    /// <summary>The cell index along its line it is over now.</summary>
    public int PCurrent;

    /// <summary>The cell index it emptied last (0 before the first).</summary>
    public int PPre;

    /// <summary>It flies along a column (up or down).</summary>
    public bool Vertical => ZRocket is 0 or 2;

    /// <summary>
    /// The flight is <paramref name="cells"/> cell pitches along its line from the centre of cell 0 on a
    /// board of side <paramref name="n"/>: the cell to empty now (row, column), or null when it is over
    /// the same cell as before or off the board. A halfway point goes to the even cell.
    /// </summary>
    public (int Row, int Col)? ClearCells(float cells, int n)
    {
        int index = (int)Math.Round(cells, MidpointRounding.ToEven);
        PCurrent = index;
        if (index == PPre || index < 0 || index >= n)
        {
            return null;
        }
        PPre = index;
        return Vertical ? (index, JRocket) : (IRocket, index);
    }
}

/// <summary>
/// The rockets' rules: a rocket stands on a cell of status 4; clearing that cell launches it, after its
/// cell's delay in the clearing wave; a launched rocket fires four flights (<see cref="RocketFlight"/>)
/// that empty its whole row and column, and a flight passing over another rocket launches that one
/// too. The end-of-turn fit test waits while any launch or flight is under way, and the last flight to
/// land runs it.
/// </summary>
public sealed class RocketRules
{
    /// <summary>The flights in the air, in the order they started.</summary>
    public readonly List<RocketFlight> flights = new();

    /// <summary>Rockets waiting out their launch delay.</summary>
    public int Launching { get; private set; }

    /// <summary>True while a rocket is waiting out its launch delay or a flight is in the air.</summary>
    public bool IsFlying => Launching > 0 || flights.Count > 0;

    /// <summary>Puts a rocket on cell (i, j).</summary>
    public static void CreateRocket(ClassicBoard board, int i, int j) => board.SetStatus(i, j, ClassicBoard.StatusRocket);

    /// <summary>A rocket's launch began (its delay runs).</summary>
    public void Launch() => Launching++;

    /// <summary>The rocket on (i, j) fires its four flights, up, left, down and right; they are the last four of <see cref="flights"/>.</summary>
    public void Fire(int i, int j)
    {
        Launching--;
        for (int z = 0; z < 4; z++)
        {
            flights.Add(new RocketFlight(i, j, z));
        }
    }

    /// <summary>A flight landed; true when it was the last one in the air and no launch is waiting (the fit test runs now).</summary>
    public bool Landed(RocketFlight flight) => flights.Remove(flight) && !IsFlying;

    /// <summary>Every launch and flight is called off (the game ended or starts again).</summary>
    public void Clear()
    {
        flights.Clear();
        Launching = 0;
    }
}
