using System.Runtime.CompilerServices;
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Ui.Core;

namespace Quorvane.Client.Tests;

/// <summary>Puts the client's shared holders back as a fresh process has them: the one reset every test uses.</summary>
public static class ClientState
{
    // The device clock, taken before any test installs its own.
    private static IClock _deviceClock = null!;

    [ModuleInitializer]
    internal static void TakeDeviceClock() => _deviceClock = BettingManagerScript.Clock;

    /// <summary>Closes the connection and forgets the screens, the loading indicator, the test clock, the player's balances and the slip's defaults.</summary>
    public static void ResetForTests()
    {
        SocketConnectionManager.Shutdown();
        SocketConnectionManager.MainQueue = null;
        SocketConnectionManager.TransportFactory = s => new SocketIoClientTransport(s);
        ServiceRequest.LoadingIndicator = null;
        MainMenuManager.ClearInstance();
        BettingManagerScript.Clock = _deviceClock;
        BettingManagerScript.cstZone = null!;
        BettingManagerScript.soundVolume = 1;
        BettingManagerScript.isNotch = true;
        BettingManagerScript.sprUrl = BettingManagerScript.DefaultImageServerUrl;
        BettingManagerScript.user = null;
        BettingManagerScript.username = null;
        BettingManagerScript.ID = 0;
        BettingManagerScript.purchaseState = (int)PurchaseWindowState.None;
        BettingManagerScript.isPurchaseOpen = false;
        Quorvane.Client.Platform.PictureFiles.PicturesFolder = null!;
        (BettingManagerScript.balance, BettingManagerScript.gems, BettingManagerScript.VIPCoins) = (500, 0, 0);
        BettingManagerScript.listBetObjects = null;
        BettingManagerScript.listBetButtons = null;
        BettingManagerScript.stats = new Protocol.Stats();
        BettingManagerScript.tournamentconValue = 0;
        Tournaments.TournamentsNameScript._lastChoosedItem = null;
        BettingManagerScript.ResetDefaults();
        Client.StatisticsTab.StatSportMainButtonScript.lastTimeChoosed = null;
        Client.StatisticsTab.StatCalendarScript.lastTimeChoosed = null;
    }
}
