// The official socket.io-client against a server under test.
// Usage: node client.mjs <baseUrl> <scenario>; prints one JSON line per phase; exit code 0 means the
// scenario ran to its end (the caller asserts on the printed values).
import { io } from "socket.io-client";

const [base, scenario] = process.argv.slice(2);
const url = `${base}/betting`;
const out = (value) => process.stdout.write(JSON.stringify(value) + "\n");
/**
 * Failures are printed as a JSON line too, so the caller can parse the output either way; the exit
 * code 1 sets them apart.
 */
const fail = (message) => {
  out({ error: message });
  process.exit(1);
};
// Limits the whole run to 20 seconds; unref keeps this timer alone from holding the process open.
setTimeout(() => fail(`scenario ${scenario} timed out`), 20000).unref();

/**
 * Reconnection is off, so a refused connection rejects at once instead of being retried. Options
 * come last in the spread and can override these defaults.
 */
const connect = (options = {}) =>
  new Promise((resolve, reject) => {
    const socket = io(url, { reconnection: false, forceNew: true, ...options });
    socket.once("connect", () => resolve(socket));
    socket.once("connect_error", (e) => reject(new Error(`connect_error: ${e.message}`)));
  });
/**
 * Resolves with the array of event arguments, hence the destructuring at the call sites. The
 * listener is attached when this is called, not when the result is awaited.
 */
const once = (socket, event) => new Promise((resolve) => socket.once(event, (...args) => resolve(args)));
/**
 * Rejects when no acknowledgement comes within 10 seconds, which ends the scenario through fail.
 */
const echo = (socket, text) => socket.timeout(10000).emitWithAck("echo", text);
/**
 * The non-ASCII characters make the echo comparison fail if the server mishandles UTF-8.
 */
const request = JSON.stringify({ request: "getSport", data: { sportId: 1 }, description: "Grüße ✓" });

const scenarios = {
  // Default transports: polling first, then the probe upgrade; auth, ack and push afterwards.
  async upgrade() {
    const socket = io(url, { reconnection: false, forceNew: true, auth: { token: "js" } });
    let before = "";
    // Listens on the manager's "open" event, because by the time the namespace connects the
    // transport may already have been upgraded and the polling name and the upgrade event would be
    // missed.
    const upgraded = new Promise((resolve) =>
      socket.io.once("open", () => {
        before = socket.io.engine.transport.name;
        socket.io.engine.once("upgrade", resolve);
      }),
    );
    await once(socket, "connect");
    await upgraded;
    const after = socket.io.engine.transport.name;
    const answer = await echo(socket, request);
    // Waiting after the emit loses nothing: the listener is attached in the same turn, before a
    // reply can be handled.
    socket.emit("push", "pushed text");
    const [pushed] = await once(socket, "pushed");
    out({ before, after, echoed: answer === request, pushed });
    socket.close();
  },

  async websocket() {
    const socket = await connect({ transports: ["websocket"] });
    const answers = [await echo(socket, request), await echo(socket, "second")];
    socket.emit("push", "over ws");
    const [pushed] = await once(socket, "pushed");
    out({ transport: socket.io.engine.transport.name, echoed: answers[0] === request && answers[1] === "second", pushed });
    socket.close();
  },

  async room() {
    const member = await connect({ transports: ["websocket"] });
    const outsider = await connect();
    let outsiderGot = 0;
    outsider.on("roomEvent", () => outsiderGot++);
    await member.timeout(10000).emitWithAck("join", "match:1");
    // Attached before the broadcast is requested, since the event may arrive ahead of the
    // outsider's acknowledgement.
    const received = once(member, "roomEvent");
    await outsider.timeout(10000).emitWithAck("toRoom", "match:1", "odds moved");
    const [text] = await received;
    await echo(outsider, "flush"); // the outsider's stream went past the broadcast
    out({ memberGot: text, outsiderGot });
    member.close();
    outsider.close();
  },

  async refused() {
    let errors = 0;
    // Reconnection stays at its default, on, so that a retry would be possible.
    const socket = io(url, { auth: { token: "bad" }, forceNew: true });
    const [error] = await once(socket, "connect_error");
    // The first error has already been consumed, so this counts later ones during the 1.5 s wait.
    socket.on("connect_error", () => errors++);
    await new Promise((r) => setTimeout(r, 1500));
    out({ message: error.message, retried: errors > 0, active: socket.active });
    socket.close();
  },

  // Prints "connected", the caller restarts or aborts the server, then expects a reconnection.
  async restart() {
    const socket = io(url, { forceNew: true, reconnectionDelay: 100, reconnectionDelayMax: 300 });
    await once(socket, "connect");
    // Waits out the upgrade so that the caller's restart hits a WebSocket connection, not one in
    // mid-upgrade.
    if (socket.io.engine.transport.name !== "websocket") await once(socket.io.engine, "upgrade");
    const first = socket.id;
    // Attached before "connected" is printed, as the caller may stop the server as soon as it
    // reads that line.
    const disconnected = once(socket, "disconnect");
    out({ phase: "connected" });
    const [reason] = await disconnected;
    // The same socket object connects again; a differing id shows that it got a new session.
    await once(socket, "connect");
    const answer = await echo(socket, "after restart");
    out({ phase: "reconnected", reason, newId: socket.id !== first, echoed: answer === "after restart" });
    socket.close();
  },

  // Stops answering pings; the server has to drop the connection.
  async silent() {
    const socket = await connect({ transports: ["websocket"] });
    const engine = socket.io.engine;
    const send = engine._sendPacket.bind(engine);
    // Drops outgoing pongs and passes other packets on, so the connection stays open but looks
    // dead to the server.
    engine._sendPacket = (type, ...rest) => (type === "pong" ? undefined : send(type, ...rest));
    const started = Date.now();
    const [reason] = await once(socket, "disconnect");
    out({ reason, afterMs: Date.now() - started });
  },

  async oversized() {
    const big = await connect({ transports: ["websocket"] });
    const other = await connect({ transports: ["websocket"] });
    const closed = once(big, "disconnect");
    // Sends 1.1 million characters with no acknowledgement, because the expected outcome is a
    // disconnect; the second connection then shows whether the server still serves others.
    big.emit("echo", "x".repeat(1_100_000));
    const [reason] = await closed;
    const answer = await echo(other, "unharmed");
    out({ reason, otherEchoed: answer === "unharmed" });
    other.close();
  },

  async errors() {
    // Uses plain HTTP, since the official client would not send these malformed handshakes; status
    // and body are returned for the caller to compare.
    const get = async (query, method = "GET") => {
      const response = await fetch(`${base}/socket.io/${query}`, { method });
      return { status: response.status, body: await response.text() };
    };
    out({
      unknownSid: await get("?EIO=4&transport=polling&sid=AAAAAAAAAAAAAAAAAAAA"),
      badTransport: await get("?EIO=4&transport=carrier-pigeon"),
      oldProtocol: await get("?EIO=3&transport=polling"),
      postHandshake: await get("?EIO=4&transport=polling", "POST"),
    });
  },
};

if (!scenarios[scenario]) fail(`unknown scenario ${scenario}`);
// Exits explicitly, so sockets a scenario left open cannot keep the process alive.
scenarios[scenario]().then(
  () => process.exit(0),
  (e) => fail(String(e?.stack ?? e)),
);
