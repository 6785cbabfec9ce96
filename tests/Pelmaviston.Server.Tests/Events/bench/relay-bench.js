// Relay latency bench: N matches (2N sockets) each sending one move every INTERVAL ms, alternating players;
// latency is the time from one player's emit to the opponent receiving the tick.
//   node relay-bench.js ours <url>        -- against a running event server
//   node relay-bench.js reference         -- starts the reference Node socket.io server with the same relay
// Environment: SIO_MODULES (folder with node_modules), BENCH_SALT, BENCH_MATCHES, BENCH_SECONDS, BENCH_INTERVAL, BENCH_WORKERS.
const path = require('path');
const crypto = require('crypto');
const { fork } = require('child_process');

const modules = path.join(process.env.SIO_MODULES, 'node_modules');
/**
 * Enters both the login signature and the move hash, so a server that checks them must use the
 * same value.
 */
const salt = process.env.BENCH_SALT || 'bench-salt!';
const sha = (t) => crypto.createHash('sha256').update(t, 'utf8').digest('hex');
/**
 * Gives "Basic " plus base64 of user:hash. The server splits at the first colon, so a user name
 * must not contain one.
 */
const sign = (user) => 'Basic ' + Buffer.from(user + ':' + sha(user + salt), 'latin1').toString('base64');

/**
 * The main process forks this same script and picks each child's part through BENCH_ROLE.
 */
const role = process.env.BENCH_ROLE || 'main';
if (role === 'server') runServer();
else if (role === 'worker') runWorker();
else runMain();

function runServer() {
  const { Server } = require(path.join(modules, 'socket.io'));
  const io = new Server({ transports: ['websocket'], maxHttpBufferSize: 65536, pingInterval: 25000, pingTimeout: 20000 });
  // Holds at most one waiting player per match name; the second one to ask takes the entry out, so
  // a third starts a new wait.
  const pools = new Map();
  const matches = new Map();
  io.use((socket, next) => {
    const h = (socket.handshake.auth || {}).authorization || '';
    const text = Buffer.from(h.slice(6), 'base64').toString('latin1');
    const colon = text.indexOf(':');
    const user = text.slice(0, colon);
    // A colon at index 0 would mean an empty user, hence <= 0. Text without the prefix was still
    // cut and decoded above, but is refused here.
    if (!h.startsWith('Basic ') || colon <= 0 || sha(user + salt) !== text.slice(colon + 1)) return next(new Error('unauthorized'));
    socket.data.device = user;
    next();
  });
  io.on('connection', (socket) => {
    socket.on('startMatch', (s) => {
      if (!s || s.deviceId !== socket.data.device) return;
      const waiting = pools.get(s.matchName);
      if (!waiting) { pools.set(s.matchName, { socket, s }); return; }
      pools.delete(s.matchName);
      const id = crypto.randomUUID().replace(/-/g, '');
      const users = [waiting, { socket, s }].map((p) => ({ matchId: id, deviceId: p.s.deviceId, name: p.s.deviceId, isBot: false, boosterId: p.s.boosterId, characterId: p.s.characterId }));
      const match = { id, last: 0, ticks: [], sockets: [waiting.socket, socket], devices: users.map((u) => u.deviceId) };
      matches.set(id, match);
      for (const p of match.sockets) p.emit('join', users);
    });
    socket.on('move', (m) => {
      const match = m && matches.get(m.roomName);
      if (!match || !match.devices.includes(socket.data.device)) return;
      // The hash is checked against re-serialized data. It matches because parsing and
      // stringifying keep the order of the members that the worker wrote.
      const dataText = JSON.stringify(m.data === undefined ? null : m.data);
      if (sha(salt + m.roomName + dataText) !== m.hash || !m.data || m.data.deviceId !== socket.data.device) return;
      // Numbers start at 1 in each match, and the tick goes to both players, the sender included.
      const tick = { tickNumber: ++match.last, tickType: 0, data: m.data };
      match.ticks.push(tick);
      for (const p of match.sockets) p.emit('move', tick);
    });
  });
  io.listen(Number(process.env.BENCH_PORT));
  process.on('message', (msg) => {
    // Collects garbage first where gc is exposed, so the figure is less swollen by dead objects.
    if (msg === 'memory') { global.gc && global.gc(); process.send({ memory: process.memoryUsage().rss, sockets: io.engine.clientsCount }); }
  });
  process.send({ ready: true, rss: process.memoryUsage().rss });
}

function runWorker() {
  const { io } = require(path.join(modules, 'socket.io-client'));
  const url = process.env.BENCH_URL;
  const first = Number(process.env.BENCH_FIRST);
  const count = Number(process.env.BENCH_COUNT);
  const interval = Number(process.env.BENCH_INTERVAL);
  const matches = [];
  let joined = 0;
  const samples = [];
  // Maps match:seq to the emit time. Entries are removed on receipt, so whatever remains at the
  // end is counted as lost.
  const sent = new Map();
  for (let k = first; k < first + count; k++) {
    const m = { k, players: [], matchId: null, seq: 0 };
    matches.push(m);
    for (const side of ['a', 'b']) {
      // k runs on across workers, so device names are unique and each pair has a match name of its
      // own, which keeps its two sockets together on the reference server.
      const device = 'bench-' + k + side;
      const s = io(url, { transports: ['websocket'], forceNew: true, reconnection: false, auth: { authorization: sign(device) } });
      const p = { device, s };
      m.players.push(p);
      s.on('connect', () => s.emit('startMatch', { boosterId: 1, characterId: 1, deviceId: device, matchName: 'normal_' + (k + 1), trophy: 0 }));
      s.on('connect_error', (e) => { console.error('connect_error', device, e.message); });
      // Counts sockets, not matches: a worker with 250 matches reports at its 500th join.
      s.on('join', (users) => { m.matchId = users[0].matchId; if (++joined === count * 2) process.send({ joined: true }); });
      s.on('move', (tick) => {
        // The sender gets its own tick too; skipping it leaves the opponent's receipt as the
        // measured moment.
        if (tick.data.deviceId === device) return;
        const key = m.k + ':' + tick.data.seq;
        const t0 = sent.get(key);
        // Nanoseconds divided by 1e6 give milliseconds. Deleting the key keeps a repeated tick
        // from adding a second sample.
        if (t0 !== undefined) { sent.delete(key); samples.push(Number(process.hrtime.bigint() - t0) / 1e6); }
      });
    }
  }
  process.on('message', (msg) => {
    if (msg.go) {
      for (const m of matches) {
        // A random delay spreads the matches over one interval instead of firing them together. At
        // 500 ms, a match's first move comes 500 to 1000 ms after go.
        setTimeout(() => {
          const timer = setInterval(() => {
            // Uses seq before it is raised: 0 picks player a, who sends seq 1, then 1 picks player
            // b, who sends seq 2.
            const p = m.players[m.seq % 2];
            const data = { deviceId: p.device, peiceCell: { x: 1, y: 1 }, targetCell: { x: 1, y: 2 }, seq: ++m.seq };
            const dataText = JSON.stringify(data);
            sent.set(m.k + ':' + m.seq, process.hrtime.bigint());
            p.s.emit('move', { roomName: m.matchId, data, hash: sha(salt + m.matchId + dataText) });
          }, interval);
          m.timer = timer;
        }, Math.random() * interval);
      }
    }
    if (msg.stop) {
      for (const m of matches) clearInterval(m.timer);
      // Moves still under way get a second to arrive before the rest count as lost.
      setTimeout(() => {
        process.send({ samples, lost: sent.size });
        for (const m of matches) for (const p of m.players) p.s.close();
        setTimeout(() => process.exit(0), 200);
      }, 1000);
    }
  });
}

async function runMain() {
  const target = process.argv[2];
  const matches = Number(process.env.BENCH_MATCHES || 1000);
  const seconds = Number(process.env.BENCH_SECONDS || 20);
  const interval = Number(process.env.BENCH_INTERVAL || 500);
  const workers = Number(process.env.BENCH_WORKERS || 4);
  let url = process.argv[3];
  let server = null;
  let baseRss = 0;
  if (target === 'reference') {
    const port = 20000 + Math.floor(Math.random() * 20000);
    server = fork(__filename, [], { env: { ...process.env, BENCH_ROLE: 'server', BENCH_PORT: String(port) }, execArgv: ['--expose-gc'] });
    // The first message carries the memory use before any client connects, the base for the
    // per-socket figure.
    baseRss = await new Promise((r) => server.once('message', (m) => r(m.rss)));
    url = 'http://127.0.0.1:' + port;
  }
  const children = [];
  // Rounding up can use fewer workers than asked: 9 matches over 8 workers give 2, 2, 2, 2, 1, and
  // the sixth pass gets a negative count and stops.
  const per = Math.ceil(matches / workers);
  for (let w = 0; w < workers; w++) {
    const first = w * per;
    const count = Math.min(per, matches - first);
    if (count <= 0) break;
    children.push(fork(__filename, [], { env: { ...process.env, BENCH_ROLE: 'worker', BENCH_URL: url, BENCH_FIRST: String(first), BENCH_COUNT: String(count), BENCH_INTERVAL: String(interval) } }));
  }
  const t0 = Date.now();
  // The clock started after the forks were issued, so setup time includes worker startup as well
  // as connecting and pairing.
  await Promise.all(children.map((c) => new Promise((r) => c.on('message', (m) => m.joined && r()))));
  const setupMs = Date.now() - t0;
  let serverMemory = null;
  if (server) {
    // Asked once all sockets have joined but before any move, so stored ticks do not add to it.
    serverMemory = await new Promise((r) => { server.once('message', r); server.send('memory'); });
  }
  console.log(JSON.stringify({ phase: 'connected', sockets: matches * 2, setupMs }));
  await new Promise((r) => setTimeout(r, 1500));
  for (const c of children) c.send({ go: true });
  await new Promise((r) => setTimeout(r, seconds * 1000));
  // Each listener is in place before its stop goes out, so the answer cannot be missed.
  const results = await Promise.all(children.map((c) => new Promise((r) => { c.on('message', (m) => m.samples && r(m)); c.send({ stop: true }); })));
  // Samples of all workers are pooled before sorting; percentiles taken per worker could not be
  // averaged into a true one.
  const all = results.flatMap((r) => r.samples).sort((a, b) => a - b);
  // Picks a sample by index without interpolating: with 1000 samples p99 is index 990. The min
  // keeps p = 1 inside the array, and no samples give null.
  const pct = (p) => all.length ? all[Math.min(all.length - 1, Math.floor(p * all.length))] : null;
  const out = {
    phase: 'done', target, matches, sockets: matches * 2, seconds, intervalMs: interval, setupMs,
    delivered: all.length, lost: results.reduce((n, r) => n + r.lost, 0),
    p50: pct(0.5), p90: pct(0.9), p99: pct(0.99), max: all[all.length - 1],
  };
  if (serverMemory) {
    out.serverSockets = serverMemory.sockets;
    out.serverRssMB = serverMemory.memory / 1048576;
    // Spreads the growth since startup over the sockets: 40,000,000 bytes over 2000 sockets gives
    // 20,000 each.
    out.serverBytesPerSocket = Math.round((serverMemory.memory - baseRss) / (matches * 2));
  }
  console.log(JSON.stringify(out));
  if (server) server.kill();
  process.exit(0);
}
