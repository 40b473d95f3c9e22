// The operator's console over the JSON API. Every text from the service goes in through textContent.
"use strict";
// Keeps the page's state inside one closure. A view fetches its data through api, builds nodes
// with el and table, and replaces the content of the view element. After a posted change the view
// is loaded again, so the screen shows what the service now holds. The statements at the end
// attach the handlers and choose between the app and the login form.
(function () {
  // Null while signed out. Set from the login or session answer, and cleared by showLogin.
  let csrf = null;
  const view = document.getElementById("view");

  // Builds one element. An onclick value must be a function and becomes a listener, text sets the
  // content, and other keys become plain attributes.
  function el(tag, attrs, ...children) {
    const e = document.createElement(tag);
    for (const [k, v] of Object.entries(attrs || {})) {
      if (k === "onclick") e.addEventListener("click", v);
      else if (k === "text") e.textContent = v;
      else e.setAttribute(k, v);
    }
    // Arrays are flattened one level, so the result of a map can be passed as one child. Null and
    // undefined become empty text, but 0 is shown as "0".
    for (const c of children.flat()) e.append(c instanceof Node ? c : document.createTextNode(c == null ? "" : String(c)));
    return e;
  }

  // Browsers offer randomUUID in secure contexts only. Otherwise 16 random bytes become 32 hex
  // digits, padded so that 5 gives "05" and the length stays fixed.
  function newRequestId() {
    if (window.crypto && crypto.randomUUID) return crypto.randomUUID();
    const b = new Uint8Array(16); crypto.getRandomValues(b);
    return Array.from(b, x => x.toString(16).padStart(2, "0")).join("");
  }

  // Empty text clears the line and its style. Without ok, the text is shown as an error.
  function message(text, ok) {
    const m = document.getElementById("message");
    m.textContent = text || "";
    m.className = text ? (ok ? "ok" : "error") : "";
  }

  // Resolves to the parsed answer, or to null when a successful answer has no JSON body. Other
  // statuses throw, with the service's error text or, failing that, one such as "HTTP 500".
  async function api(method, path, body) {
    const headers = { "Accept": "application/json" };
    if (body !== undefined) headers["Content-Type"] = "application/json";
    if (method !== "GET" && csrf) headers["X-CSRF-TOKEN"] = csrf;
    const r = await fetch(path, { method, headers, body: body === undefined ? undefined : JSON.stringify(body), credentials: "same-origin" });
    let data = null;
    try { data = await r.json(); } catch (e) { data = null; }
    // A 401 means the session is over, so the login form comes up and the throw stops the caller.
    // A 401 from the login call itself falls through to the next line, so the form can show its
    // error.
    if (r.status === 401 && path !== "/api/login") { showLogin(); throw new Error("Signed out"); }
    if (!r.ok) throw new Error((data && data.error) || ("HTTP " + r.status));
    return data;
  }

  // Each row is an array of cells in the order of the headers; a cell may be text or a node. Rows
  // sit in a single tbody, which lets the ledger append to it later.
  function table(headers, rows, id) {
    const t = el("table", id ? { id } : {}, el("thead", {}, el("tr", {}, headers.map(h => el("th", {}, h)))));
    const body = el("tbody");
    for (const r of rows) body.append(el("tr", {}, r.map(c => el("td", {}, c))));
    t.append(body);
    return t;
  }

  function card(k, v) { return el("div", { class: "card" }, el("div", { class: "v" }, v), el("div", { class: "k" }, k)); }

  // 5 gives "+5", -5 gives "-5", and 0 stays "0" in the positive style.
  function delta(n) { return el("span", { class: n < 0 ? "neg" : "pos" }, (n > 0 ? "+" : "") + n); }

  function setActive(name) {
    for (const b of document.querySelectorAll("nav button")) b.classList.toggle("active", b.dataset.view === name);
  }

  // ---- overview
  async function showOverview() {
    setActive("overview");
    // Awaited before the content is replaced, so a failed request leaves the earlier content
    // standing.
    const o = await api("GET", "/api/overview");
    view.replaceChildren(
      el("section", {}, el("h2", {}, "Overview"),
        el("div", { class: "cards" },
          card("players online", o.playersOnline), card("bets per minute", o.betsPerMinute),
          card("chips staked today", o.stakedToday), card("chips paid today", o.paidToday),
          card("settlement backlog (legs)", o.settlementBacklog), card("leader", o.leader || "none"))),
      el("section", {}, el("h2", {}, "Largest open liability"),
        table(["match", "liability"], o.matches.map(m => [el("a", { onclick: () => showMatch(m.matchId) }, "#" + m.matchId), m.liability]))));
  }

  // ---- players
  function showPlayers(results) {
    setActive("players");
    const q = el("input", { id: "player-search", placeholder: "id, login or nickname" });
    const go = async () => {
      message("");
      try { showPlayers((await api("GET", "/api/players?q=" + encodeURIComponent(q.value))).players); q.focus(); } catch (e) { message(e.message); }
    };
    q.addEventListener("keydown", e => { if (e.key === "Enter") go(); });
    // Null means no search was made and shows the hint. An empty array is truthy, so a search
    // without hits shows a table with headings only.
    const list = results ? table(["id", "login", "nickname", "chips", "gems", "VIP coins", "state"],
      results.map(p => [el("a", { class: "player-link", "data-id": p.playerId, onclick: () => showPlayer(p.playerId) }, "#" + p.playerId),
        p.login || "", p.nickName, p.chips, p.gems, p.vipCoin, p.disabled ? "disabled" : "active"]), "player-results") : el("p", { class: "muted" }, "Find a player to see their wallet and tickets.");
    view.replaceChildren(el("section", {}, el("h2", {}, "Players"),
      el("div", { class: "row" }, q, el("button", { id: "player-search-button", class: "act", onclick: go }, "Find")), list));
  }

  // Shared by the player and match views; the seven cells must keep the order of the headings both
  // pass to table. An open payout is blank, while a payout of 0 is shown as "0".
  function ticketRows(tickets) {
    return tickets.map(t => [String(t.ticketId), t.placedAt, t.stake, t.totalPrice.toFixed(2), el("span", { class: "ticket-status" }, t.status),
      t.payout == null ? "" : String(t.payout),
      el("div", {}, t.legs.map(l => el("div", {}, l.match + " · " + l.market + ": " + l.selection + " @ " + l.price.toFixed(2) + " (" + l.status + ")")))]);
  }

  async function showPlayer(id) {
    setActive("players");
    // Both requests run at once, and the view is built only when both succeed.
    const [p, ledger] = await Promise.all([api("GET", "/api/players/" + id), api("GET", "/api/players/" + id + "/ledger")]);
    // Each form keeps its request id until a post succeeds. A retry after a lost answer then
    // carries the same id, and the service can recognise the change instead of making it twice.
    let creditId = newRequestId(), stateId = newRequestId();
    const currency = el("select", { id: "credit-currency" }, el("option", { value: "chips" }, "chips"), el("option", { value: "gems" }, "gems"), el("option", { value: "vipCoin" }, "VIP coins"));
    const amount = el("input", { id: "credit-amount", type: "number", step: "1", placeholder: "amount (negative to debit)" });
    const reason = el("input", { id: "credit-reason", placeholder: "reason", size: "40" });
    const credit = el("button", { id: "credit-button", class: "act", onclick: async () => {
      // Blocks a second click while the post is running. Only the catch enables it again, since
      // success rebuilds the view with a new button.
      credit.disabled = true;
      try {
        const r = await api("POST", "/api/players/" + id + "/credit", { currency: currency.value, amount: Number(amount.value), reason: reason.value, requestId: creditId });
        // Renewed before the reload: should the reload fail, this form stays on screen and the
        // next click counts as a separate change.
        creditId = newRequestId();
        await showPlayer(id);
        message("Done: " + r.currency + " balance is now " + r.balanceAfter, true);
      } catch (e) { message(e.message); credit.disabled = false; }
    } }, "Credit / debit");
    const stateReason = el("input", { id: "state-reason", placeholder: "reason", size: "40" });
    // Label, style and endpoint all follow the state loaded with this view, so the button does
    // what it says even if the account changed meanwhile.
    const toggle = el("button", { id: p.disabled ? "enable-button" : "disable-button", class: p.disabled ? "act" : "act danger", onclick: async () => {
      try {
        await api("POST", "/api/players/" + id + (p.disabled ? "/enable" : "/disable"), { reason: stateReason.value, requestId: stateId });
        stateId = newRequestId();
        await showPlayer(id);
        // The reload fetched its own copy, so p still holds the state before the change: disabled
        // here means the account was just enabled.
        message(p.disabled ? "Account enabled" : "Account disabled", true);
      } catch (e) { message(e.message); }
    } }, p.disabled ? "Enable account" : "Disable account");
    const ledgerTable = table(["id", "at", "currency", "delta", "balance after", "reason", "reference"],
      ledger.rows.map(r => [String(r.id), r.at, r.currency, delta(r.delta), r.balanceAfter, r.reason, r.reference || ""]), "ledger");
    // Loads the next page below the cursor and appends it, so the newest-first order continues.
    // Each answer moves the cursor, and the button goes away when there is none left.
    const more = el("button", { class: "act", onclick: async () => {
      const next = await api("GET", "/api/players/" + id + "/ledger?before=" + ledger.nextBefore);
      // These cells must keep the same order as the first page's rows above.
      for (const r of next.rows) ledgerTable.tBodies[0].append(el("tr", {}, [String(r.id), r.at, r.currency, delta(r.delta), r.balanceAfter, r.reason, r.reference || ""].map(c => el("td", {}, c))));
      ledger.nextBefore = next.nextBefore;
      if (!next.nextBefore) more.remove();
    } }, "Older rows");
    view.replaceChildren(
      el("section", { id: "player" }, el("h2", {}, "Player #" + p.playerId + " " + p.nickName + (p.login ? " (" + p.login + ")" : "")),
        el("div", { class: "cards" }, card("chips", el("span", { id: "balance-chips" }, p.chips)), card("gems", p.gems), card("VIP coins", p.vipCoin),
          card("account", el("span", { id: "account-state", class: p.disabled ? "neg" : "pos" }, p.disabled ? "disabled" : "active"))),
        el("h3", {}, "Credit or debit"), el("div", { class: "row" }, currency, amount, reason, credit),
        el("h3", {}, "Account"), el("div", { class: "row" }, stateReason, toggle)),
      el("section", {}, el("h2", {}, "Ledger (newest first)"), ledgerTable, ledger.nextBefore ? more : ""),
      el("section", {}, el("h2", {}, "Tickets"), table(["ticket", "placed", "stake", "odds", "status", "paid", "legs"], ticketRows(p.tickets), "player-tickets")),
      el("section", {}, el("h2", {}, "Tournaments"), table(["id", "name", "start", "end"], p.tournaments.map(t => ["#" + t.tournamentId, t.name, t.startAt, t.endAt]))),
      el("section", {}, el("h2", {}, "Friends"), table(["id", "nickname"], p.friends.map(f => [el("a", { onclick: () => showPlayer(f.playerId) }, "#" + f.playerId), f.nickName]))));
  }

  // ---- matches
  function showMatches(results) {
    setActive("matches");
    const q = el("input", { id: "match-search", placeholder: "match id or team" });
    const go = async () => {
      message("");
      try { showMatches((await api("GET", "/api/matches?q=" + encodeURIComponent(q.value))).matches); } catch (e) { message(e.message); }
    };
    q.addEventListener("keydown", e => { if (e.key === "Enter") go(); });
    // As with players, null shows the hint and an empty result shows an empty table.
    const list = results ? table(["id", "match", "competition", "kick-off", "state", "score"],
      results.map(m => [el("a", { class: "match-link", "data-id": m.matchId, onclick: () => showMatch(m.matchId) }, "#" + m.matchId),
        m.home + " - " + m.away, m.competition, m.kickoff, m.state, m.score || ""]), "match-results") : el("p", { class: "muted" }, "Find a match by id or team.");
    view.replaceChildren(el("section", {}, el("h2", {}, "Matches"),
      el("div", { class: "row" }, q, el("button", { id: "match-search-button", class: "act", onclick: go }, "Find")), list));
  }

  async function showMatch(id) {
    setActive("matches");
    const m = await api("GET", "/api/matches/" + id);
    let voidId = newRequestId();
    const reason = el("input", { id: "void-reason", placeholder: "reason", size: "40" });
    const voidButton = el("button", { id: "void-button", class: "act danger", onclick: async () => {
      // Cancelling sends nothing and keeps the request id for a later try.
      if (!confirm("Void every open bet on this match?")) return;
      try {
        const r = await api("POST", "/api/matches/" + id + "/void", { reason: reason.value, requestId: voidId });
        voidId = newRequestId();
        await showMatch(id);
        message("Match voided: " + r.ticketsSettled + " tickets settled", true);
      } catch (e) { message(e.message); }
    } }, "Void match");
    const marketReason = el("input", { id: "market-reason", placeholder: "reason for a market change", size: "40" });
    const markets = m.markets.map(k => {
      // One id per market and rendering. It needs no renewal, because a successful change redraws
      // the view with new ids, while a failed one can be retried under the same id.
      const rid = newRequestId();
      const b = el("button", { class: "act market-toggle", "data-id": k.marketId, onclick: async () => {
        try {
          // The operator's own flag decides, not the overall state. A market suspended for another
          // reason still offers Suspend, and Resume lifts only what an operator set.
          await api("POST", "/api/markets/" + k.marketId + (k.operatorSuspended ? "/resume" : "/suspend"), { reason: marketReason.value, requestId: rid });
          await showMatch(id);
          message("Market " + (k.operatorSuspended ? "resumed" : "suspended"), true);
        } catch (e) { message(e.message); }
      } }, k.operatorSuspended ? "Resume" : "Suspend");
      // With suspended true and operatorSuspended false the state reads "suspended"; with both
      // true it reads "suspended (operator)". A voided match gets no button.
      return [String(k.marketId), k.name, k.suspended ? el("span", { class: "neg" }, k.operatorSuspended ? "suspended (operator)" : "suspended") : "open",
        k.selections.map(s => s.name + " " + s.price.toFixed(2)).join(" · "), m.voided ? "" : b];
    });
    // For a voided match a notice takes the place of the reason field and void button.
    view.replaceChildren(
      el("section", { id: "match" }, el("h2", {}, "Match #" + m.matchId + " " + m.home + " - " + m.away),
        el("div", { class: "cards" }, card("state", el("span", { id: "match-state" }, m.state + (m.voided ? " (void)" : ""))), card("score", m.score || "–"),
          card("open tickets", el("span", { id: "open-tickets" }, m.openTickets)), card("liability", m.liability)),
        el("p", { class: "muted" }, m.competition + " · " + m.sport + " · " + m.kickoff),
        m.voided ? el("p", { class: "neg" }, "This match is void: its open bets were voided and its markets stay suspended.") : el("div", { class: "row" }, reason, voidButton)),
      el("section", {}, el("h2", {}, "Tickets"), table(["ticket", "placed", "stake", "odds", "status", "paid", "legs"], ticketRows(m.tickets), "match-tickets")),
      el("section", {}, el("h2", {}, "Markets"), el("div", { class: "row" }, marketReason), table(["id", "market", "state", "prices", ""], markets)));
  }

  // ---- audit
  async function showAudit() {
    setActive("audit");
    const a = await api("GET", "/api/audit");
    view.replaceChildren(el("section", {}, el("h2", {}, "Audit"),
      table(["id", "at", "who", "action", "target", "reason", "before", "after"],
        a.rows.map(r => [String(r.id), r.at, r.actor, r.action, r.target, r.reason, r.before || "", r.after || ""]), "audit")));
  }

  // The keys must equal the data-view values of the navigation buttons. Players and matches are
  // wrapped so that they open without results.
  const views = { overview: showOverview, players: () => showPlayers(null), matches: () => showMatches(null), audit: showAudit };

  // Starting inside a promise sends a direct throw and a rejection to the same message line. The
  // old message is cleared first.
  function run(f) { message(""); Promise.resolve().then(f).catch(e => message(e.message)); }

  // Reached from start-up, logout and any 401 outside login. Dropping the token keeps a stale one
  // from being sent with the next login.
  function showLogin() {
    csrf = null;
    document.getElementById("app").classList.add("hidden");
    document.getElementById("login-view").classList.remove("hidden");
    document.getElementById("password").focus();
  }

  // Callers set the token first, so changes made from the views can send it.
  function showApp() {
    document.getElementById("login-view").classList.add("hidden");
    document.getElementById("app").classList.remove("hidden");
    run(showOverview);
  }

  async function login() {
    const box = document.getElementById("password");
    const err = document.getElementById("login-error");
    err.textContent = "";
    try {
      const r = await api("POST", "/api/login", { password: box.value });
      // Cleared on success only; after a failure the entry stays for correction.
      box.value = "";
      csrf = r.csrfToken;
      showApp();
    } catch (e) { err.textContent = e.message; }
  }

  document.getElementById("login-button").addEventListener("click", login);
  document.getElementById("password").addEventListener("keydown", e => { if (e.key === "Enter") login(); });
  // The post comes first because showLogin drops the token it needs. The form appears even when
  // the request fails.
  document.getElementById("logout-button").addEventListener("click", async () => { try { await api("POST", "/api/logout", {}); } catch (e) { } showLogin(); });
  for (const b of document.querySelectorAll("nav button")) b.addEventListener("click", () => run(views[b.dataset.view]));

  // A reload keeps the session: the token comes back from the session itself.
  fetch("/api/session", { credentials: "same-origin" }).then(async r => {
    // Uses fetch directly because a refusal here just means nobody is signed in. A network failure
    // or an unreadable answer also leads to the login form.
    if (r.ok) { csrf = (await r.json()).csrfToken; showApp(); } else showLogin();
  }).catch(showLogin);
})();
