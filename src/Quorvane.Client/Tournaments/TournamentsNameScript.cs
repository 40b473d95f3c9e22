/*
 * Drives one tournament card, from filling it to expanding it, joining and leaving. Set fills the
 * card and requests the players, whose answer is stored until a tap on the head builds the rows.
 * The join button sends a join at once but asks before a leave, and the card changes only when the
 * service's answer arrives. Expanded state is kept in isEnlarged, and the last tapped card is
 * shared through the session so that opening one closes another. Bind must come first, then Set,
 * because the requests need the tournament's id.
 */
using Quorvane.Client.Skin;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using M = Quorvane.Client.Tournaments.TournamentsMetrics;

namespace Quorvane.Client.Tournaments;

/// <summary>
/// One tournament of the list: name, number, start, duration, fee and prize pool, the join or leave
/// button, and (expanded) the ranked players.
/// </summary>
public sealed class TournamentsNameScript : Behaviour
{
    public const string JoinedText = "You have joined to tournament";
    public const string LeaveWarning = "If You leave tournament, You will lose Your fee";
    public const string LeftText = "You leaved tournament";

    public Label txtName { get; private set; } = null!;
    public Label txtTournamentID { get; private set; } = null!;
    public Label txtStartDate { get; private set; } = null!;
    public Label txtEndtDate { get; private set; } = null!;
    public IconGlyph imgFee { get; private set; } = null!;
    public Label txtFee { get; private set; } = null!;
    public Template<PayFieldScript> prefPrize { get; private set; } = null!;
    public Element parentPrize { get; private set; } = null!;
    public Button btnJoin { get; private set; } = null!;
    public Panel btnImage { get; private set; } = null!;
    public Label btnJoinText { get; private set; } = null!;
    public Element parentTransform { get; private set; } = null!;
    public Element content { get; private set; } = null!;
    public Template<TournamentPlayerScript> prefPlayer { get; private set; } = null!;
    public Color32 joinColor { get; private set; } = TournamentsPalette.Accent;
    public Color32 leaveColor { get; private set; } = TournamentsPalette.Leave;
    private Color32 joinTextColor = TournamentsPalette.OnAccent;
    private Color32 leaveTextColor = TournamentsPalette.Text;
    public Tournament? tournament { get; private set; }
    public Element thisRect { get; private set; } = null!;

    /// <summary>The item's head: tapping it expands or collapses the item.</summary>
    public Button btnItem { get; private set; } = null!;
    /// <summary>
    /// Tells whether the player has joined, not whether the tournament has begun: Set copies it
    /// from isJoined, OnJoin and OnLeave change it, and JoinLeave picks its request by it.
    /// </summary>
    public bool isStarted { get; private set; }
    public bool isEnlarged { get; private set; }
    /// <summary>
    /// Null until the first answer, and until then a tap does not expand the card.
    /// </summary>
    public TournamentPlayersData? tournamentPlayersData { get; set; }
    /// <summary>
    /// Held in the current client session rather than in a plain static field, so the cards of one
    /// session share it. It can outlast the card it points to, so check for a destroyed element
    /// before use.
    /// </summary>
    public static TournamentsNameScript? _lastChoosedItem
    {
        get => State.ClientSession.Current.Screens.Get<TournamentsNameScript>();
        set => State.ClientSession.Current.Screens.Set(value);
    }

    /// <summary>The list that built this item: its popup, loader and coins.</summary>
    public TournamentsPanelScript? panel { get; private set; }

    public List<PayFieldScript> listPrizes { get; } = [];
    public List<TournamentPlayerScript> listPlayers { get; } = [];

    /// <summary>Takes its elements, once, as the view builds them.</summary>
    public void Bind(Label txtName, Label txtTournamentID, Label txtStartDate, Label txtEndtDate, IconGlyph imgFee, Label txtFee,
        Template<PayFieldScript> prefPrize, Element parentPrize, Button btnJoin, Panel btnImage, Label btnJoinText,
        Element parentTransform, Element content, Template<TournamentPlayerScript> prefPlayer, Color32 joinColor, Color32 leaveColor,
        Element thisRect, Button btnItem)
    {
        this.txtName = txtName;
        this.txtTournamentID = txtTournamentID;
        this.txtStartDate = txtStartDate;
        this.txtEndtDate = txtEndtDate;
        this.imgFee = imgFee;
        this.txtFee = txtFee;
        this.prefPrize = prefPrize;
        this.parentPrize = parentPrize;
        this.btnJoin = btnJoin;
        this.btnImage = btnImage;
        this.btnJoinText = btnJoinText;
        this.parentTransform = parentTransform;
        this.content = content;
        this.prefPlayer = prefPlayer;
        this.joinColor = joinColor;
        this.leaveColor = leaveColor;
        this.thisRect = thisRect;
        this.btnItem = btnItem;
    }

    /// <summary>
    /// Needs both buttons already bound. The handlers are attached once here, and JoinLeave decides
    /// at tap time between joining and leaving, so the button is never rewired.
    /// </summary>
    protected override void Awake()
    {
        btnItem.OnClick.Set(OpenTournament);
        btnJoin.OnClick.Set(JoinLeave);
    }

    /// <summary>
    /// Throws FormatException when a date is missing or unreadable, before the button, the prizes
    /// and the player request are reached.
    /// </summary>
    public void Set(Tournament tournamentItem, TournamentsPanelScript owner)
    {
        tournament = tournamentItem ?? throw new ArgumentNullException(nameof(tournamentItem));
        panel = owner;
        isStarted = tournamentItem.isJoined;
        txtName.Text = tournamentItem.name ?? "";
        txtTournamentID.Text = "Tour ID: " + NumberFormat.Plain(tournamentItem.id);
        var start = TournamentDates.ToDevice(tournamentItem.startDate);
        var end = TournamentDates.ToDevice(tournamentItem.endDate);
        txtStartDate.Text = TournamentDates.StartText(start);
        txtEndtDate.Text = TournamentDates.DurationText(start, end);

        // Off unless a case below turns it on, so only status 1 can be tapped; an unknown status
        // stays off too.
        btnJoin.Interactable = false;
        txtFee.Text = NumberFormat.Plain(tournamentItem.entryFee);
        imgFee.Element.SetActive(true);
        switch (tournamentItem.status)
        {
            case 0:
                btnJoinText.Text = "Join";
                break;
            case 1 when !tournamentItem.isJoined:
                btnJoin.Interactable = true;
                btnJoinText.Text = "Join";
                break;
            // Reached only for a joined tournament, because the guarded case above takes the rest;
            // the order of the two matters.
            case 1:
                btnJoin.Interactable = true;
                ShowLeave();
                break;
            case 2:
                btnJoinText.Text = "Finished";
                break;
        }

        // The numbers are the coin indexes of the owner and match the order of sums below, so the
        // three must change together. An unknown currency gives -1 and leaves the glyph as it is.
        int coin = tournamentItem.entryFeeCurrency switch { "chips" => 0, "gems" => 1, "vipCoin" => 2, _ => -1 };
        if (coin >= 0 && owner.CoinGlyph(coin) is { } glyph)
        {
            // The glyph tells the currency; its colour stays the button's, so it reads on the accent.
            imgFee.Glyph = glyph;
        }

        Templates.ClearList(listPrizes);
        // Adds up the prizes of all places by currency: 500 and 300 chips become one field of 800.
        // The sums are long so that adding large prizes does not overflow.
        long chips = 0, gems = 0, vip = 0;
        foreach (var line in tournamentItem.winnerScheme ?? [])
        {
            if (line == null) continue;
            chips += line.chips;
            gems += line.gems;
            vip += line.vipCoin;
        }
        long[] sums = [chips, gems, vip];
        for (int i = 0; i < 3; i++)
        {
            // A currency nobody wins gets no field.
            if (sums[i] <= 0) continue;
            var field = prefPrize.Instantiate(parentPrize);
            // The field takes an int, so a larger sum is capped: 3,000,000,000 shows as
            // 2,147,483,647 instead of wrapping to a negative number.
            field.Set((int)Math.Min(sums[i], int.MaxValue), owner.CoinGlyph(i) ?? Icons.Coin, owner.CoinColor(i));
            listPrizes.Add(field);
        }
        RequestPlayers();
    }

    /// <summary>Asks for the tournament's players; the answer is only stored until the item expands.</summary>
    public void RequestPlayers()
    {
        // Request reads the tournament's id, so nothing can be asked before Set has stored the
        // tournament.
        if (tournament == null) return;
        ServiceRequest.Send<TournamentPlayersData>(WireEvents.Action, Request(WireRequests.GetTournamentPlayers),
            RefusalRule.None, answer => tournamentPlayersData = answer);
    }

    /// <summary>The tap on the item.</summary>
    public void OpenTournament()
    {
        // Without stored players the state does not flip, and the tap only applies the current
        // height again.
        if (tournamentPlayersData?.players is { Count: > 0 } players)
        {
            isEnlarged = !isEnlarged;
            // Rows are built at the first expansion and then only shown or hidden.
            if (listPlayers.Count == 0)
            {
                // Must be set before the rows are filled, since each row divides its score by it.
                // The first player in the answer counts as the leader; if that entry is null, 0 is
                // used and the bars stay empty.
                BettingManagerScript.tournamentconValue = players[0]?.conValue ?? 0;
                for (int i = 0; i < players.Count; i++)
                {
                    if (players[i] == null) continue;
                    var row = prefPlayer.Instantiate(content);
                    listPlayers.Add(row);
                    // Passes the place in the answer, so a skipped null entry leaves a gap in the
                    // numbers.
                    row.Set(players[i], i);
                }
                parentTransform.SetActive(isEnlarged);
            }
            else
            {
                parentTransform.SetActive(isEnlarged);
            }
            // Collapses the card tapped before, unless it is this one or its element is gone with
            // an earlier list.
            if (_lastChoosedItem != null && !ReferenceEquals(_lastChoosedItem, this) && !_lastChoosedItem.Element.IsDestroyed)
                _lastChoosedItem.CloseTorunament();
            _lastChoosedItem = this;
        }
        // Outside the check, so the height always follows isEnlarged.
        SetHeight(isEnlarged ? M.ItemExpandedHeight : M.ItemHeight);
    }

    /// <summary>
    /// Hidden content, flag and height change together, as a later tap relies on the flag. The rows
    /// are kept for the next expansion.
    /// </summary>
    public void CloseTorunament()
    {
        parentTransform.SetActive(false);
        isEnlarged = false;
        SetHeight(M.ItemHeight);
    }

    /// <summary>The tap on the join button.</summary>
    public void JoinLeave()
    {
        // A leave costs the fee, so nothing is sent until the player confirms; a join goes out
        // directly.
        if (isStarted)
        {
            panel?.Screen?.AskPopup(LeaveWarning, "Leave", () =>
            {
                // Closes the question first, so that the popup with the result can follow it.
                panel?.Screen?.HidePopup();
                SendLeave();
            });
            return;
        }
        ServiceRequest.Send<TounramentsJoinCallBack>(WireEvents.Action, Request(WireRequests.JoinTournament), RefusalRule.None, OnJoin,
            _ => BettingManagerScript.isLoading = false);
    }

    /// <summary>
    /// Whatever the outcome, the finally block clears the shared loading flag, which would
    /// otherwise stay set after an exception; the failure handler in JoinLeave covers requests that
    /// bring no answer.
    /// </summary>
    private void OnJoin(TounramentsJoinCallBack answer)
    {
        try
        {
            Guarded.Run("join tournament " + answer.description, () =>
            {
                // Code 0 means joined. Any other code shows the service's text and leaves the card
                // as it was.
                if (answer.code != 0)
                {
                    Popup(answer.description ?? "");
                    return;
                }
                Popup(JoinedText);
                // From here on the next tap on the button leads to the leave question.
                isStarted = true;
                btnJoin.Interactable = true;
                ShowLeave();
                // Shows the balance the service sent with the answer; without a player in it the
                // balance stays.
                if (answer.player != null) panel?.Screen?.SetBalance(answer.player);
                RequestPlayers();
            });
        }
        finally
        {
            BettingManagerScript.isLoading = false;
        }
    }

    private void SendLeave() =>
        ServiceRequest.Send<TournamentData>(WireEvents.Action, Request(WireRequests.UnJoinTournament), RefusalRule.None, OnLeave,
            _ => BettingManagerScript.isLoading = false);

    private void OnLeave(TournamentData answer)
    {
        try
        {
            Guarded.Run("leave tournament", () =>
            {
                // Unlike a join, a refused leave is told by an error object, not by a code.
                if (answer.error != null)
                {
                    Popup(answer.error.description ?? "");
                    return;
                }
                Popup(LeftText);
                // Together with the lines below this undoes each change of ShowLeave: both labels,
                // the coin and the two colours. A change added there needs its reverse here.
                btnJoinText.Element.SetActive(true);
                btnJoinText.Text = "Join";
                imgFee.Element.SetActive(true);
                btnImage.Color = joinColor;
                txtFee.Color = joinTextColor;
                isStarted = false;
                txtFee.Text = NumberFormat.Plain(tournament?.entryFee ?? 0);
                btnJoin.Interactable = true;
                RequestPlayers();
                // OpenTournament flips the flag, so setting it to true first makes the call
                // collapse the card whatever its state was.
                isEnlarged = true;
                OpenTournament();
                // Without players the step above cannot flip back: an empty expanded card helps nobody.
                if (tournamentPlayersData?.players is not { Count: > 0 }) CloseTorunament();
            });
        }
        finally
        {
            BettingManagerScript.isLoading = false;
        }
    }

    /// <summary>
    /// Turns the fee label into the button's caption: it reads "Leave", while the coin and the join
    /// label are hidden. Set and OnJoin both use it, so a card joined earlier looks like one joined
    /// just now.
    /// </summary>
    private void ShowLeave()
    {
        txtFee.Text = "Leave";
        imgFee.Element.SetActive(false);
        btnJoinText.Element.SetActive(false);
        btnImage.Color = leaveColor;
        txtFee.Color = leaveTextColor;
    }

    // "OK" closes the popup: the earlier (leave) action is replaced before the message shows.
    private void Popup(string text) => panel?.Screen?.ShowPopup(text, "OK", () => panel?.Screen?.HidePopup());

    /// <summary>
    /// Changes only the height and keeps the width the layout gave.
    /// </summary>
    private void SetHeight(float height) => thisRect.SizeDelta = new System.Numerics.Vector2(thisRect.SizeDelta.X, height);

    /// <summary>
    /// Shared by the players, join and leave requests, which differ only in the request name. The
    /// tournament must be set by then.
    /// </summary>
    private Tounraments Request(string request) => new() { request = request, data = new TournamentData { tournamentId = tournament!.id } };
}
