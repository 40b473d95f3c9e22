// The official Node socket.io server with the benchmark's handlers, for comparison with ours.
// Usage: node node-server.mjs <port>; prints {"port":N} once listening.
import { createServer } from "node:http";
import { Server } from "socket.io";
import { ANSWER } from "./bench-answer.mjs";

const port = Number(process.argv[2] ?? 0);
const http = createServer();
const io = new Server(http, { serveClient: false });
const betting = io.of("/betting");
let markets = ANSWER;
betting.on("connection", (socket) => {
  socket.on("echo", (_text, ack) => typeof ack === "function" && ack(ANSWER));
  socket.on("join", (room, ack) => {
    socket.join(String(room));
    if (typeof ack === "function") ack("joined");
  });
  socket.on("fanout", (room, ack) => {
    betting.to(String(room)).emit("fan", ANSWER);
    if (typeof ack === "function") ack("sent");
  });
  // A real market push: set once, then broadcast as "MARKETS_CHANGED".
  socket.on("setMarkets", (text, ack) => {
    markets = String(text);
    if (typeof ack === "function") ack("ok");
  });
  socket.on("fanoutMarkets", (room, ack) => {
    betting.to(String(room)).emit("MARKETS_CHANGED", markets);
    if (typeof ack === "function") ack("sent");
  });
});
http.listen(port, "127.0.0.1", () => {
  process.stdout.write(JSON.stringify({ port: http.address().port }) + "\n");
});
