// The game's videos as moving pictures made in the page: a video player puts its picture (a
// texture by name) on a raw image, and the page draws that image as a canvas animation chosen by
// the clip's name, so every channel of the television is a programme of its own. Nothing is
// recorded or downloaded; an unknown clip shows snow with its name.

const width = 320;
const height = 240;

function news(g, t) {
  g.fillStyle = '#1d3357';
  g.fillRect(0, 0, width, height);
  g.fillStyle = '#3b5f93';
  g.fillRect(0, 150, width, 90);
  // The announcer at the desk, nodding as he reads.
  const nod = Math.sin(t * 3) * 2;
  g.fillStyle = '#222';
  g.fillRect(120, 95, 80, 70);
  g.fillStyle = '#e3b48f';
  g.beginPath();
  g.arc(160, 75 + nod, 22, 0, Math.PI * 2);
  g.fill();
  g.fillStyle = '#6b4a2b';
  g.fillRect(90, 160, 140, 30);
  // The line of news running along the bottom.
  g.fillStyle = '#c8322d';
  g.fillRect(0, 205, width, 22);
  g.fillStyle = '#fff';
  g.font = 'bold 14px sans-serif';
  const text = 'ВРЕМЯ • НОВОСТИ • ПОГОДА • ';
  const run = g.measureText(text).width;
  const shift = (t * 60) % run;
  for (let x = -shift; x < width; x += run) {
    g.fillText(text, x, 221);
  }
}

function cartoon(g, t) {
  g.fillStyle = '#8fd0f0';
  g.fillRect(0, 0, width, height);
  g.fillStyle = '#ffd23f';
  g.beginPath();
  g.arc(270, 45, 22, 0, Math.PI * 2);
  g.fill();
  g.fillStyle = '#4fa84a';
  for (let i = 0; i < 4; i++) {
    g.beginPath();
    g.arc(i * 110 - ((t * 30) % 110), 250, 80, Math.PI, 0);
    g.fill();
  }
  // A wolf chasing a hare across the hills.
  const x = ((t * 70) % (width + 80)) - 40;
  const hop = Math.abs(Math.sin(t * 6)) * 30;
  g.fillStyle = '#fff';
  g.beginPath();
  g.ellipse(x + 60, 175 - hop, 14, 10, 0, 0, Math.PI * 2);
  g.fill();
  g.fillStyle = '#777';
  g.beginPath();
  g.ellipse(x, 170 - Math.abs(Math.sin(t * 6 + 1)) * 15, 24, 14, 0, 0, Math.PI * 2);
  g.fill();
}

function colourBars(g, t) {
  const bars = ['#c0c0c0', '#c0c000', '#00c0c0', '#00c000', '#c000c0', '#c00000', '#0000c0'];
  bars.forEach((colour, i) => {
    g.fillStyle = colour;
    g.fillRect((i * width) / bars.length, 0, width / bars.length + 1, 170);
  });
  g.fillStyle = '#111';
  g.fillRect(0, 170, width, 70);
  // The test card's clock.
  g.strokeStyle = '#fff';
  g.lineWidth = 3;
  g.beginPath();
  g.arc(160, 205, 28, 0, Math.PI * 2);
  g.stroke();
  const hand = t * 1.2;
  g.beginPath();
  g.moveTo(160, 205);
  g.lineTo(160 + Math.sin(hand) * 24, 205 - Math.cos(hand) * 24);
  g.stroke();
}

function hockey(g, t) {
  g.fillStyle = '#e8f1f7';
  g.fillRect(0, 0, width, height);
  g.strokeStyle = '#c8322d';
  g.lineWidth = 4;
  g.beginPath();
  g.moveTo(160, 0);
  g.lineTo(160, height);
  g.stroke();
  g.strokeStyle = '#3c6e91';
  g.beginPath();
  g.arc(160, 120, 40, 0, Math.PI * 2);
  g.stroke();
  // Players chasing the puck round the rink.
  const px = 160 + Math.sin(t * 1.7) * 120;
  const py = 120 + Math.sin(t * 2.3) * 80;
  g.fillStyle = '#111';
  g.beginPath();
  g.arc(px, py, 5, 0, Math.PI * 2);
  g.fill();
  for (let i = 0; i < 4; i++) {
    const lag = 0.3 + i * 0.25;
    g.fillStyle = i % 2 ? '#c8322d' : '#2e3a5c';
    g.fillRect(160 + Math.sin((t - lag) * 1.7) * 120 - 7, 120 + Math.sin((t - lag) * 2.3) * 80 - 14, 14, 24);
  }
}

function concert(g, t) {
  g.fillStyle = '#170d24';
  g.fillRect(0, 0, width, height);
  // Stage lights sweeping over a singer, the sound's bars dancing below.
  for (let i = 0; i < 3; i++) {
    const angle = Math.sin(t * (1 + i * 0.3) + i) * 0.5;
    g.fillStyle = ['rgba(255,80,80,0.35)', 'rgba(80,255,120,0.35)', 'rgba(90,140,255,0.35)'][i];
    g.beginPath();
    g.moveTo(60 + i * 100, 0);
    g.lineTo(60 + i * 100 + Math.sin(angle) * 200 - 40, 200);
    g.lineTo(60 + i * 100 + Math.sin(angle) * 200 + 40, 200);
    g.fill();
  }
  g.fillStyle = '#f2c14e';
  g.fillRect(150, 110 + Math.sin(t * 8) * 3, 20, 60);
  g.beginPath();
  g.arc(160, 100 + Math.sin(t * 8) * 3, 12, 0, Math.PI * 2);
  g.fill();
  for (let i = 0; i < 16; i++) {
    const level = 0.5 + 0.5 * Math.sin(t * 7 + i * 1.3) * Math.sin(t * 3.1 + i);
    g.fillStyle = '#5ee07a';
    g.fillRect(8 + i * 19.5, 236 - level * 40, 14, level * 40);
  }
}

function snow(g, t, name) {
  const image = g.createImageData(width / 4, height / 4);
  let seed = Math.floor(t * 25) * 7919 + 1;
  for (let i = 0; i < image.data.length; i += 4) {
    seed = (seed * 16807) % 2147483647;
    const v = seed % 256;
    image.data[i] = image.data[i + 1] = image.data[i + 2] = v;
    image.data[i + 3] = 255;
  }
  g.putImageData(image, 0, 0);
  g.drawImage(g.canvas, 0, 0, width / 4, height / 4, 0, 0, width, height);
  g.fillStyle = '#fff';
  g.font = '16px sans-serif';
  g.fillText(name, 10, 230);
}

const programmes = {
  'channel-1': news,
  'channel-2': cartoon,
  'channel-3': colourBars,
  'channel-4': hockey,
  'channel-5': concert,
};

export class Videos {
  constructor() {
    this.screens = new Map();
  }

  // A canvas for the raw image showing this texture, when a video plays into it; null otherwise.
  pictureFor(texture, state) {
    const video = [...state.videos.values()].find(v => v.texture === texture);
    if (!video) {
      return null;
    }
    const canvas = document.createElement('canvas');
    canvas.width = width;
    canvas.height = height;
    canvas.className = 'video';
    canvas.dataset.clip = video.source ?? '';
    this.screens.set(canvas, { videoId: video.id, since: performance.now() / 1000 });
    return canvas;
  }

  // Draws every picture on the page at this moment; true while one of them plays.
  draw(state, now) {
    let playing = false;
    for (const [canvas, screen] of this.screens) {
      if (!canvas.isConnected) {
        this.screens.delete(canvas);
        continue;
      }
      const video = state.videos.get(screen.videoId);
      if (!video) {
        continue;
      }
      const name = video.source ?? '';
      if (canvas.dataset.clip !== name) {
        canvas.dataset.clip = name;
        screen.since = now;
      }
      if (video.playing) {
        screen.time = now - screen.since;
        playing = true;
      } else {
        screen.since = now - (screen.time ?? 0);
      }
      const programme = programmes[name] ?? ((g, t) => snow(g, t, name));
      const g = canvas.getContext('2d');
      g.save();
      programme(g, screen.time ?? 0);
      g.restore();
      // The lines of the picture tube.
      g.fillStyle = 'rgba(0, 0, 0, 0.12)';
      for (let y = 0; y < height; y += 3) {
        g.fillRect(0, y, width, 1);
      }
    }
    return playing;
  }
}
