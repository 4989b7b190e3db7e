import { FrameState } from './frame-state.js';
import { World } from './world.js';
import { Interface } from './interface.js';
import { Captions } from './captions.js';
import { Connection } from './connection.js';
import { listenToPlayer, screenMessage } from './input.js';

const state = new FrameState();
const world = new World(document.getElementById('world'));
const ui = new Interface(document.getElementById('interface'));
const captions = new Captions(document.getElementById('captions'));
const status = document.getElementById('status');
const notices = document.getElementById('notices');

// What a test or a curious player can read from the console.
const watch = { connected: false, snapshots: 0, differences: 0, drawnFrame: -1, quit: false, state };
window.yardling = watch;

let drawnVersion = -1;
let resized = true;

function showStatus(text) {
  status.textContent = text;
  status.hidden = text === null;
}

function openAddress(url) {
  if (!/^https?:/i.test(url)) {
    return;
  }
  if (window.open(url, '_blank', 'noopener')) {
    return;
  }
  // The browser blocked the new window: the player opens it with a tap of their own.
  const notice = document.createElement('div');
  notice.className = 'notice';
  const link = document.createElement('a');
  link.href = url;
  link.target = '_blank';
  link.rel = 'noopener';
  link.textContent = `Open ${url}`;
  link.addEventListener('click', () => notice.remove());
  notice.append(link);
  notices.append(notice);
}

const connection = new Connection({
  onOpen() {
    watch.connected = true;
    connection.send(screenMessage());
    showStatus(watch.quit ? 'The game has closed.' : 'Waiting for the game…');
  },
  onMessage(message) {
    if (message.snapshot) {
      const started = state.reset(message.snapshot);
      watch.snapshots++;
      watch.quit = false;
      showStatus(null);
      captions.soundsStarted(started.sounds);
      captions.moviesStarted(started.movies);
    } else if (message.difference) {
      if (!state.apply(message.difference)) {
        connection.restart();
        return;
      }
      watch.differences++;
      captions.soundsStarted(message.difference.soundsStarted ?? []);
      captions.moviesStarted(message.difference.moviesStarted ?? []);
    } else if (message.open) {
      openAddress(message.open);
    } else if (message.quit) {
      watch.quit = true;
      showStatus('The game has closed.');
    }
  },
  onClose() {
    watch.connected = false;
    state.frame = -1;
    showStatus(watch.quit ? 'The game has closed.' : 'Connection lost. Reconnecting…');
  },
});

listenToPlayer((message) => connection.send(message), notices);

window.addEventListener('resize', () => {
  resized = true;
  connection.send(screenMessage());
});

function draw() {
  requestAnimationFrame(draw);
  // Steady movers move on between the host's frames, so while there are any every screen frame is drawn.
  if (!state.hasFrame || (state.version === drawnVersion && !resized && !state.hasMovers)) {
    return;
  }
  if (resized) {
    world.resize(window.innerWidth, window.innerHeight, window.devicePixelRatio || 1);
    resized = false;
  }
  world.sync(state);
  ui.sync(state, window.innerWidth, window.innerHeight);
  world.render();
  drawnVersion = state.version;
  watch.drawnFrame = state.frame;
}

connection.open();
requestAnimationFrame(draw);
