// Load generator for the event server and the reference relay: N matches (2N sockets), each sending one move
// every INTERVAL ms. The moves are ones the server's referee accepts: at "join" each worker asks its move
// generator (Pelmaviston.Bench --legal-moves, at BENCH_DLL) for the match's own stream — swaps the rule takes on
// the board seeded from the users' JSON, each sent by the side to move — so an enforcing server applies every
// one; BENCH_LEGAL=0 sends the old fixed swap with the players alternating instead. Latency is from one
// player's emit to the opponent receiving the numbered tick. With BENCH_MATCH_MOVES > 0 a pair ends its match
// after that many moves (both report the end) and starts the next one, as real players do. The server's CPU
// (user and kernel) and RSS come from /proc; "refused" counts the "input-refused" answers, "waited" the
// timer slots a pair let pass because its last move had not yet reached the other side.
//   node load.js URL SERVER_PID
// Environment: BENCH_SALT, BENCH_MATCHES (1000), BENCH_SECONDS (60), BENCH_INTERVAL (500), BENCH_WORKERS (8),
// BENCH_MATCH_MOVES (0: one endless match per pair), BENCH_PREFIX (device id prefix), BENCH_URL2 (the second
// player of every pair connects there: another node of the same cluster) and BENCH_PID2 (that node's process,
// whose CPU and RSS are added to the figures), BENCH_LEGAL (1), BENCH_DLL.
const crypto = require('crypto');
const fs = require('fs');
const { fork, spawn } = require('child_process');
const readline = require('readline');

const salt = process.env.BENCH_SALT || 'bench-salt!';
const sha = (t) => crypto.createHash('sha256').update(t, 'utf8').digest('hex');
const sign = (user) => 'Basic ' + Buffer.from(user + ':' + sha(user + salt), 'latin1').toString('base64');

if (process.env.BENCH_ROLE === 'worker') runWorker();
else runMain();

function runWorker() {
  const { io } = require('socket.io-client');
  const url = process.env.BENCH_URL;
  const first = Number(process.env.BENCH_FIRST);
  const count = Number(process.env.BENCH_COUNT);
  const interval = Number(process.env.BENCH_INTERVAL);
  const perMatch = Number(process.env.BENCH_MATCH_MOVES || 0);
  const prefix = process.env.BENCH_PREFIX || 'bench-';
  const samples = [];
  const sent = new Map();
  const legal = process.env.BENCH_LEGAL !== '0';
  const streamLength = perMatch > 0 ? perMatch : Number(process.env.BENCH_STREAM);
  let joined = 0, moves = 0, matchesPlayed = 0, refused = 0, waited = 0, measuring = false;
  const matches = [];
  // The match's own legal stream, asked for at each "join" and answered by the generator.
  const asked = new Map();
  let oracle = null;
  const ready = (m) => { if (!m.ready) { m.ready = true; if (++joined === count) process.send({ joined: true }); } };
  if (legal) {
    oracle = spawn('dotnet', [process.env.BENCH_DLL, '--legal-moves', String(streamLength)], { stdio: ['pipe', 'pipe', 'inherit'] });
    readline.createInterface({ input: oracle.stdout }).on('line', (line) => {
      const [key, text] = line.split('\t');
      const m = asked.get(key);
      if (!m) return;
      asked.delete(key);
      m.stream = text ? text.split(';').map((t) => t.split(' ').map(Number)) : [];
      m.played = 0;
      ready(m);
    });
  }
  const joinedMatch = (m) => {
    if (!legal) { ready(m); return; }
    m.stream = null;
    asked.set(m.matchId, m);
    oracle.stdin.write(m.matchId + '\t' + 'normal_' + (m.k + 1) + '\t' + JSON.stringify(m.users) + '\n');
  };
  const seek = (m, p) => p.s.emit('startMatch', { boosterId: 1, characterId: 1, deviceId: p.device, matchName: 'normal_' + (m.k + 1), trophy: 0 });
  const endMatch = (m) => {
    const [a, b] = m.users;
    const data = { deviceId: a.deviceId, matchName: 'normal_' + (m.k + 1), playerOneBoosterId: a.boosterId, playerOneDeviceId: a.deviceId,
      playerTwoBoosterId: b.boosterId, playerTwoDeviceId: b.deviceId, roomName: m.matchId };
    const hash = sha(salt + m.matchId + JSON.stringify(data));
    m.matchId = null;
    m.joins = 0;
    for (const p of m.players) { p.s.emit('endMatch', { roomName: data.roomName, data, hash }); seek(m, p); }
  };
  for (let k = first; k < first + count; k++) {
    const m = { k, players: [], matchId: null, users: null, joins: 0, seq: 0, played: 0, ready: false };
    matches.push(m);
    for (const side of ['a', 'b']) {
      const device = prefix + k + side;
      const s = io(side === 'b' && process.env.BENCH_URL2 ? process.env.BENCH_URL2 : url, { transports: ['websocket'], forceNew: true, reconnection: false, auth: { authorization: sign(device) } });
      const p = { device, s };
      m.players.push(p);
      s.on('connect', () => seek(m, p));
      s.on('connect_error', (e) => console.error('connect_error', device, e.message));
      s.on('disconnect', (reason) => { if (!m.closing) console.error('disconnect', device, reason); });
      s.on('join', (users) => {
        if (++m.joins < 2) return;
        m.users = users;
        m.matchId = users[0].matchId;
        m.played = 0;
        if (m.ready) matchesPlayed++;
        joinedMatch(m);
      });
      s.on('input-refused', () => { if (measuring) refused++; });
      s.on('move', (tick) => {
        if (tick.data.deviceId === device) return;
        if (m.awaiting === tick.data.seq) m.awaiting = null;
        const t0 = sent.get(tick.data.seq);
        if (t0 === undefined) return;
        sent.delete(tick.data.seq);
        if (measuring) samples.push(Number(process.hrtime.bigint() - t0) / 1e6);
      });
    }
  }
  let seq = first * 1e6;
  const play = (m) => {
    if (!m.matchId || (legal && !m.stream)) return;
    // As players do, a stream's next move waits until the last one has reached the other side: sent on the
    // timer regardless, a late tick would let the next mover's swap overtake it and be refused out of turn.
    if (legal && m.awaiting) { if (measuring) waited++; return; }
    if (perMatch > 0 && m.played >= perMatch) { endMatch(m); return; }
    let p = m.players[m.played % 2], from = { x: 1, y: 1 }, to = { x: 1, y: 2 };
    if (legal) {
      if (m.played >= m.stream.length) return; // the stream is spent: this pair rests
      const [seat, fx, fy, tx, ty] = m.stream[m.played];
      p = m.players.find((q) => q.device === m.users[seat].deviceId);
      from = { x: fx, y: fy };
      to = { x: tx, y: ty };
    }
    const data = { deviceId: p.device, peiceCell: from, targetCell: to, seq: ++seq };
    if (legal) m.awaiting = data.seq;
    m.played++;
    if (measuring) moves++;
    sent.set(data.seq, process.hrtime.bigint());
    p.s.emit('move', { roomName: m.matchId, data, hash: sha(salt + m.matchId + JSON.stringify(data)) });
  };
  process.on('message', (msg) => {
    if (msg.go) for (const m of matches) setTimeout(() => { m.timer = setInterval(() => play(m), interval); }, Math.random() * interval);
    if (msg.measure) { measuring = true; sent.clear(); }
    if (msg.stop) {
      measuring = false;
      for (const m of matches) clearInterval(m.timer);
      setTimeout(() => {
        // A long run's samples take a while to cross the pipe: leave only once they have.
        process.send({ samples, moves, lost: sent.size, matchesPlayed, refused, waited }, () => {
          if (oracle) oracle.stdin.end();
          for (const m of matches) { m.closing = true; for (const p of m.players) p.s.close(); }
          setTimeout(() => process.exit(0), 300);
        });
      }, 1000);
    }
  });
}

function procStat(pid) {
  if (process.env.BENCH_PID2) {
    const [a, b] = [procStatOf(pid), procStatOf(Number(process.env.BENCH_PID2))];
    return { user: a.user + b.user, sys: a.sys + b.sys, rss: a.rss + b.rss };
  }
  return procStatOf(pid);
}

function procStatOf(pid) {
  const f = fs.readFileSync('/proc/' + pid + '/stat', 'utf8');
  const fields = f.slice(f.lastIndexOf(')') + 2).split(' ');
  const status = fs.readFileSync('/proc/' + pid + '/status', 'utf8');
  const rss = Number(/VmRSS:\s+(\d+)/.exec(status)[1]) / 1024;
  return { user: Number(fields[11]) / 100, sys: Number(fields[12]) / 100, rss };
}

async function runMain() {
  const url = process.argv[2];
  const pid = Number(process.argv[3]);
  const matches = Number(process.env.BENCH_MATCHES || 1000);
  const seconds = Number(process.env.BENCH_SECONDS || 60);
  const interval = Number(process.env.BENCH_INTERVAL || 500);
  const workers = Number(process.env.BENCH_WORKERS || 8);
  const children = [];
  const per = Math.ceil(matches / workers);
  for (let w = 0; w < workers; w++) {
    const first = w * per;
    const count = Math.min(per, matches - first);
    if (count <= 0) break;
    // Enough moves for the warm-up, the run and the tail, at one every interval.
    const stream = Math.ceil((seconds + 15) * 1000 / interval) + 20;
    children.push(fork(__filename, [], { env: { ...process.env, BENCH_ROLE: 'worker', BENCH_URL: url, BENCH_FIRST: String(first), BENCH_COUNT: String(count), BENCH_INTERVAL: String(interval), BENCH_STREAM: String(stream) } }));
  }
  const t0 = Date.now();
  await Promise.all(children.map((c) => new Promise((r) => c.on('message', (m) => m.joined && r()))));
  const setupMs = Date.now() - t0;
  const connectedRss = procStat(pid).rss;
  for (const c of children) c.send({ go: true });
  // A few seconds of warm-up before the measured window.
  await new Promise((r) => setTimeout(r, 5000));
  for (const c of children) c.send({ measure: true });
  const start = procStat(pid);
  const rssSeries = [Math.round(start.rss)];
  const sampler = setInterval(() => rssSeries.push(Math.round(procStat(pid).rss)), 10000);
  await new Promise((r) => setTimeout(r, seconds * 1000));
  const end = procStat(pid);
  clearInterval(sampler);
  const results = await Promise.all(children.map((c) => new Promise((r) => { c.on('message', (m) => m.samples && r(m)); c.send({ stop: true }); })));
  const all = results.flatMap((r) => r.samples).sort((a, b) => a - b);
  const moves = results.reduce((n, r) => n + r.moves, 0);
  const pct = (p) => all.length ? Math.round(all[Math.min(all.length - 1, Math.floor(p * all.length))] * 100) / 100 : null;
  const cpu = (end.user - start.user) + (end.sys - start.sys);
  console.log(JSON.stringify({
    matches, sockets: matches * 2, seconds, intervalMs: interval, setupMs, moves, delivered: all.length,
    lost: results.reduce((n, r) => n + r.lost, 0), matchesPlayed: results.reduce((n, r) => n + r.matchesPlayed, 0),
    refused: results.reduce((n, r) => n + r.refused, 0), waited: results.reduce((n, r) => n + r.waited, 0), referee: process.env.BENCH_REFEREE || 'off', legal: process.env.BENCH_LEGAL !== '0',
    p50: pct(0.5), p90: pct(0.9), p99: pct(0.99), max: pct(1),
    cpuPerMoveUs: Math.round(cpu * 1e6 / moves), userPerMoveUs: Math.round((end.user - start.user) * 1e6 / moves),
    sysPerMoveUs: Math.round((end.sys - start.sys) * 1e6 / moves), serverCores: Math.round(cpu / seconds * 100) / 100,
    connectedRssMB: Math.round(connectedRss), rssMB: rssSeries.concat([Math.round(end.rss)]),
  }));
  process.exit(0);
}
